namespace Schoolyard.Game.Tests;

/// <summary>This assembly's own entry point: the tests start it as a child process for runs that must not share their process.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [AutoplayChild.Flag, ..]) return AutoplayChild.Run(args);
        if (args is [Performance.FrameGarbageRuns.Flag, ..]) return Performance.FrameGarbageRuns.Run(args);
        if (args is [ChildProcess.TestFlag, ..]) return ChildProcess.RunTestHere(args);
        Console.Error.WriteLine("this assembly holds the game's tests: run them with dotnet test");
        return 2;
    }
}
