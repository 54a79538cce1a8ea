using System.Globalization;

namespace Schoolyard.Engine;

/// <summary>The size the game's window opens at: the screen it opens on decides, or SCHOOLYARD_WINDOW.</summary>
public static class WindowSize
{
    public const int MaxWidth = 1280;
    public const int MaxHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>The share of the monitor the window may take: the monitor's size includes the task bar and the title bar.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// 16:9, at most 1280x720, and within 90% of the monitor each way. A monitor that reports no size gets 1280x720.
    /// </summary>
    public static (int Width, int Height) Fit(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (MaxWidth, MaxHeight);
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * MonitorShare / MaxWidth, monitorHeight * MonitorShare / MaxHeight));
        // Whole steps of 16x9 keep the shape exact.
        var steps = Math.Max(MinWidth / 16, (int)(MaxWidth / 16 * scale));
        return (steps * 16, steps * 9);
    }

    /// <summary>"WxH" (e.g. "1024x768") as a size of at least 320x180; anything else is null.</summary>
    public static (int Width, int Height)? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < MinWidth || h < MinHeight) return null;
        return (w, h);
    }
}
