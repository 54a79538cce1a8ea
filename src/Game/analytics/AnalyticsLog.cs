using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Schoolyard.Game;

/// <summary>
/// Reads the analytics event file back into per-level figures. The file is the player's own and may be cut short
/// by a crash, hand-edited or very large, so it is streamed a line at a time with a cap on a line's length: a bad
/// line is counted and passed over, and nothing in it can stop the game.
/// </summary>
public static class AnalyticsLog
{
    /// <summary>Longer than any line the game writes (a crash line with its stack is a few kilobytes).</summary>
    public const int MaxLineChars = 64 * 1024;

    /// <summary>The file the analytics SDK writes to, or null when it keeps events nowhere.</summary>
    public static string? CurrentFile => Schoolyard.Sdks.Analytics.AnalyticsClient.FilePath;

    /// <summary>
    /// The figures of the file and of its older part ("name.1", read first) when the SDK moved one aside. A missing
    /// file is no plays yet.
    /// </summary>
    public static AnalyticsSummary Read(string? path, int levelCount)
    {
        var levels = Enumerable.Range(1, levelCount).Select(n => new LevelStats(n)).ToArray();
        var summary = new AnalyticsSummary(levels);
        if (path is null) return summary;
        foreach (var file in new[] { path + ".1", path })
        {
            try
            {
                if (!File.Exists(file)) continue;
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
                ReadLines(stream, summary, levels);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                summary.Problem = $"{file}: {e.Message}";
                Log.Warning($"analytics: cannot read {file} ({e.Message}); the figures shown leave it out");
            }
        }
        if (summary.Skipped > 0)
            Log.Info($"analytics: read {summary.Lines} lines, passed over {summary.Corrupt} unreadable and {summary.Unknown} unknown");
        return summary;
    }

    /// <summary>Reads events from a stream: levels 1 to <paramref name="levelCount"/>, others are unknown.</summary>
    public static AnalyticsSummary Read(Stream stream, int levelCount)
    {
        var levels = Enumerable.Range(1, levelCount).Select(n => new LevelStats(n)).ToArray();
        var summary = new AnalyticsSummary(levels);
        ReadLines(stream, summary, levels);
        return summary;
    }

    private static void ReadLines(Stream stream, AnalyticsSummary summary, LevelStats[] levels)
    {
        // Invalid bytes become replacement characters, which the JSON reader then refuses: one corrupt line.
        using var reader = new StreamReader(stream, new UTF8Encoding(false, false), detectEncodingFromByteOrderMarks: true, 64 * 1024);
        var line = new StringBuilder();
        var overlong = false;
        var buffer = new char[16 * 1024];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            var start = 0;
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != '\n') continue;
                Append(line, buffer.AsSpan(start, i - start), ref overlong);
                EndLine(line, ref overlong, summary, levels, complete: true);
                start = i + 1;
            }
            Append(line, buffer.AsSpan(start, read - start), ref overlong);
        }
        if (line.Length > 0 || overlong) EndLine(line, ref overlong, summary, levels, complete: false);
    }

    private static void Append(StringBuilder line, ReadOnlySpan<char> part, ref bool overlong)
    {
        if (overlong) return;
        if (line.Length + part.Length > MaxLineChars)
        {
            overlong = true;
            line.Clear();
            return;
        }
        line.Append(part);
    }

    private static void EndLine(StringBuilder line, ref bool overlong, AnalyticsSummary summary, LevelStats[] levels, bool complete)
    {
        var text = line.ToString().TrimEnd('\r');
        var wasOverlong = overlong;
        line.Clear();
        overlong = false;
        if (!wasOverlong && string.IsNullOrWhiteSpace(text)) return;
        summary.Lines++;
        var outcome = wasOverlong ? Outcome.Corrupt : Take(text, levels);
        if (outcome == Outcome.Corrupt)
        {
            summary.Corrupt++;
            if (!complete) summary.Truncated = true;
        }
        else if (outcome == Outcome.Unknown) summary.Unknown++;
    }

    private enum Outcome { Used, Ignored, Unknown, Corrupt }

    private static Outcome Take(string text, LevelStats[] levels)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Outcome.Corrupt;
            // Crash lines sit in the same file and say nothing of levels.
            if (root.TryGetProperty("crash", out _)) return Outcome.Ignored;
            if (!root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String) return Outcome.Corrupt;
            var eventName = name.GetString()!;
            if (!PluginHandler.IsEventName(eventName)) return Outcome.Unknown;
            var counts = eventName switch
            {
                "LevelSelect" or "LevelPlay" or "LevelComplete" or "LevelFail" => true,
                _ => false,
            };
            if (!counts) return Outcome.Ignored;
            if (!root.TryGetProperty("params", out var ps) || ps.ValueKind != JsonValueKind.Object
                || !ps.TryGetProperty("Level", out var levelValue) || levelValue.ValueKind != JsonValueKind.String)
                return Outcome.Corrupt;
            if (!int.TryParse(levelValue.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return Outcome.Corrupt;
            if (number < 1 || number > levels.Length) return Outcome.Unknown;
            var stats = levels[number - 1];
            switch (eventName)
            {
                case "LevelSelect": stats.Selected++; break;
                case "LevelPlay": stats.Starts++; break;
                case "LevelFail": stats.Fails++; break;
                default:
                    stats.Wins++;
                    if (ps.TryGetProperty("TimeLeft", out var left) && left.ValueKind == JsonValueKind.String
                        && float.TryParse(left.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        && float.IsFinite(seconds) && seconds >= 0
                        && (stats.BestTimeLeft is null || seconds > stats.BestTimeLeft))
                        stats.BestTimeLeft = seconds;
                    break;
            }
            return Outcome.Used;
        }
        catch (JsonException)
        {
            return Outcome.Corrupt;
        }
    }
}
