namespace Schoolyard.Engine;

/// <summary>
/// Keeps one broken component from filling the log: the first failure of a place with a kind of exception is
/// written whole, with its stack; the same failure again is counted, and the count written at most once a minute.
/// A component failing every frame costs a few lines an hour instead of megabytes a minute.
/// </summary>
internal sealed class RepeatedFailures
{
    /// <summary>Seconds of the loop's real time between two counts of one failure.</summary>
    public const double CountEvery = 60;

    private sealed class Seen
    {
        public double Since;
        public long Uncounted;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, RepeatedFailures> Loops = new();

    private readonly Dictionary<(string Where, Type Kind), Seen> seen = new();

    /// <summary>The failures one loop has seen; a new loop starts with none.</summary>
    public static RepeatedFailures Of(Runtime loop) => Loops.GetValue(loop, _ => new RepeatedFailures());

    /// <summary>The line to log for this failure at this time, or null when it is only counted.</summary>
    public string? Line(string where, Exception e, double now)
    {
        lock (seen)
        {
            if (!seen.TryGetValue((where, e.GetType()), out var s))
            {
                seen[(where, e.GetType())] = new Seen { Since = now };
                return $"unhandled error in {where}: {e.GetType().Name}: {e.Message} (if it happens again it is counted, not logged each time)\n{e.StackTrace}";
            }
            s.Uncounted++;
            if (now - s.Since < CountEvery) return null;
            var line = $"{where} failed {s.Uncounted} more times in {now - s.Since:0} s with {e.GetType().Name}: {e.Message}";
            s.Since = now;
            s.Uncounted = 0;
            return line;
        }
    }
}
