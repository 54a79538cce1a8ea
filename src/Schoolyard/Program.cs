namespace Schoolyard;

internal static class Program
{
    private static int Main(string[] args)
    {
        try
        {
            return CommandLine.Build(Launcher.Run).Parse(args).Invoke();
        }
        catch (Exception e)
        {
            // Last resort: one line for the player, the details in the log file.
            Schoolyard.Engine.Log.Error($"the game stopped after an unexpected error: {e}");
            Console.Error.WriteLine($"schoolyard: the game stopped after an unexpected error: {e.Message}");
            return 70;
        }
    }
}
