namespace Schoolyard.Game.Tests;

/// <summary>
/// Every test class without a collection of its own runs in the one collection of the assembly, one test at a time,
/// since the loop and the game's singletons are process-wide. A class whose tests only start child processes and
/// read what they left takes a collection of its own instead, here, and runs beside them and beside the other such
/// classes; their children share the few slots of <see cref="ChildProcess"/>.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildProcessCollection
{
    public const string Name = "child processes";
}

/// <summary>The frame measurements' children (<see cref="Performance.FrameGarbageTests"/>).</summary>
[CollectionDefinition(Name)]
public sealed class FrameChildProcessCollection
{
    public const string Name = "child processes: frames";
}

/// <summary>The whole-level autoplay tests' children (<see cref="AutoplayTests"/>).</summary>
[CollectionDefinition(Name)]
public sealed class AutoplayChildProcessCollection
{
    public const string Name = "child processes: whole levels";
}
