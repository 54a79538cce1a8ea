using System.Text.Json;

namespace Schoolyard.SmokeTests.Support;

/// <summary>A player's hands on the real window, and what the game wrote down.</summary>
public static class Drive
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// --seconds for a game the test closes itself: only a net for a test process that dies first, so it is long
    /// enough for a machine loaded with other windows and builds never to close the game under the test.
    /// </summary>
    public const string Lifetime = "120";

    // A click held for a moment: one within a single frame would be missed.
    public static void Click(LiveGame game, int x, int y)
    {
        game.MoveMouse(x, y);
        Thread.Sleep(150);
        game.MouseDown();
        Thread.Sleep(150);
        game.MouseUp();
        Thread.Sleep(150);
    }

    public static void Tap(LiveGame game, string key)
    {
        game.KeyDown(key);
        Thread.Sleep(150);
        game.KeyUp(key);
        Thread.Sleep(150);
    }

    public static bool WaitForCount(LiveGame game, string line, int count)
    {
        var until = DateTime.UtcNow + Wait;
        while (DateTime.UtcNow < until)
        {
            if (game.Output.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal)) >= count) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The analytics events written so far, waiting until <paramref name="last"/> is among them.</summary>
    public static List<(string Name, string? Level)> WaitForEvents(string userDir, string last)
    {
        var file = Path.Combine(userDir, "data", "analytics.jsonl");
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            var events = File.Exists(file)
                ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement)
                    .Where(e => e.TryGetProperty("event", out _))
                    .Select(e => (e.GetProperty("event").GetString()!,
                        e.TryGetProperty("params", out var p) && p.TryGetProperty("Level", out var lv) ? lv.GetString() : null))
                    .ToList()
                : [];
            if (events.Any(e => e.Item1 == last) || DateTime.UtcNow > until) return events;
            Thread.Sleep(100);
        }
    }

    public static string Shot(string name) => Path.Combine(Paths.Artifacts, name);
}
