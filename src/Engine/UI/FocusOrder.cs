using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>The orders the keyboard focus moves in: reading order for Tab, screen geometry for the arrows.</summary>
internal static class FocusOrder
{
    /// <summary>
    /// The nearest button whose centre lies in that direction; one in line with the current (their spans across the
    /// direction overlap) wins over any off to the side, and sideways distance counts double.
    /// </summary>
    public static Button? Nearest(ScreenRect from, IEnumerable<(Button Button, ScreenRect Rect)> candidates, Vector2 direction)
    {
        var across = new Vector2(-direction.Y, direction.X);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var (b, r) in candidates)
        {
            var v = r.Center - from.Center;
            var along = Vector2.Dot(v, direction);
            if (along < 1f) continue;
            var side = MathF.Abs(Vector2.Dot(v, across));
            var inLine = SpanOverlap(from, r, across);
            var score = along + 2f * side + (inLine ? 0f : 1e6f);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static bool SpanOverlap(ScreenRect a, ScreenRect b, Vector2 across) =>
        MathF.Abs(across.X) > 0.5f
            ? a.X < b.X + b.Width && b.X < a.X + a.Width
            : a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Rows top to bottom (centres within half a button's height share a row), each left to right.</summary>
    public static List<Button> Reading(Func<Button, ScreenRect> rectOf, IEnumerable<Button> scope)
    {
        var byHeight = scope.OrderBy(b => rectOf(b).Center.Y).ToList();
        var result = new List<Button>(byHeight.Count);
        var row = new List<Button>();
        ScreenRect? rowStart = null;
        foreach (var b in byHeight)
        {
            var r = rectOf(b);
            if (rowStart is { } s && MathF.Abs(r.Center.Y - s.Center.Y) > s.Height / 2f)
            {
                result.AddRange(row.OrderBy(x => rectOf(x).X));
                row.Clear();
                rowStart = null;
            }
            rowStart ??= r;
            row.Add(b);
        }
        result.AddRange(row.OrderBy(x => rectOf(x).X));
        return result;
    }
}
