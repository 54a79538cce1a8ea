namespace Schoolyard.Engine.Raylib;

/// <summary>Logs each distinct failure once: a fault in drawing repeats every frame and would flood the log.</summary>
internal sealed class OnceLog
{
    private readonly HashSet<string> seen = new();

    public void Error(string where, Exception e)
    {
        var key = $"{where}: {e.GetType().Name}: {e.Message}";
        if (seen.Count < 1000 && seen.Add(key)) Log.Error($"error in {key}\n{e.StackTrace}");
    }
}
