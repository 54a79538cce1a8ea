namespace Schoolyard.Engine.Tests;

/// <summary>This assembly's own entry point: the tests start it as a child process for runs that must not share their process.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [ChildProcess.TestFlag, ..]) return ChildProcess.RunTestHere(args);
        Console.Error.WriteLine("this assembly holds the engine's tests: run them with dotnet test");
        return 2;
    }
}
