namespace Schoolyard.Game.Tests;

/// <summary>
/// Every test class without a collection of its own runs in the one collection of the assembly, one test at a time,
/// since the loop and the game's singletons are process-wide. A class whose tests only start child processes and
/// read what they left joins this collection instead and runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection
{
    public const string Name = "child processes";
}
