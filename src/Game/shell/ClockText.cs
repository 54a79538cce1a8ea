using System.Globalization;

namespace Schoolyard.Game;

/// <summary>
/// The "mm:ss" text of a clock. Each text is made once for the whole run and kept, so a timer that shows a new
/// second every second makes no garbage; a label reads it every frame.
/// </summary>
public static class ClockText
{
    // All of an hour's texts at once (some 130 KB): made as they were first shown, each would still be a frame's garbage.
    private static readonly string[] texts = Enumerable.Range(0, 60 * 60).Select(i => Make(i / 60, i % 60)).ToArray();

    /// <summary>The span's minutes and seconds (hours are not shown), with a minus for a time before zero.</summary>
    public static string Of(TimeSpan span)
    {
        var (minutes, seconds) = (span.Minutes, span.Seconds);
        return minutes < 0 || seconds < 0 ? Make(minutes, seconds) : texts[minutes * 60 + seconds];
    }

    private static string Make(int minutes, int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
}
