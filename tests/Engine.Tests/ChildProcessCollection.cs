namespace Schoolyard.Engine.Tests;

/// <summary>
/// Every test class without a collection of its own runs in the one collection of the assembly, one test at a time,
/// since the loop, the log and the platform are process-wide. A class whose tests run their bodies in child
/// processes (<see cref="InChildAttribute"/>) takes this collection instead and runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection
{
    public const string Name = "child processes";
}
