using System.Globalization;
using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The sling at the fairground. To win: pick the pane that looks biggest, turn the view with the arrow keys until
/// the crosshair sits on it, and press the throw button; again once the button is lit. To lose: look down at the
/// sand in front of the thrower, away from every pane, and throw with K until no ball is left and one more is asked
/// for. It looks at the panes on screen (their corners projected through the camera), the crosshair, the button and
/// the hit count, as a person does.
/// </summary>
public sealed class SlingPlay : IMiniGamePlay
{
    /// <summary>Real seconds between presses: a person does not press twice in a frame.</summary>
    private const double PressGap = 0.3;

    /// <summary>How far ahead of the thrower, and to their left, the losing throws land.</summary>
    private static readonly Vector3 SandAhead = new(-2f, 0f, 4f);

    private double? firstHitAt;

    public string Name => "sling";

    public bool OnScreen(Seen seen) => Sling(seen) is { } s && Seen.Shown(s.ThrowBallBtn.SceneObject);

    /// <summary>
    /// From a little after the first hit shows on the count: half a second on (the moment the benchmark draws), that
    /// hit's ball is in the air and its pane's shards are flying.
    /// </summary>
    public bool Underway(Seen seen)
    {
        if (firstHitAt is null && Sling(seen) is { } s && Seen.Shown(s.counterText.SceneObject) && Count(s.counterText.Text) > 0)
            firstHitAt = seen.GameTime;
        return firstHitAt is { } at && seen.GameTime - at >= 0.12;
    }

    public void Play(Seen seen, Hands hands, AutoplayGoal goal)
    {
        if (Sling(seen) is not { } sling || seen.Camera is not { } camera) return;
        var button = sling.ThrowBallBtn;
        var crosshair = Crosshair(seen);
        if (crosshair is null) return;
        var centre = seen.CentreOf(crosshair);

        Vector2? aim;
        float tolerance;
        if (goal == AutoplayGoal.Win)
        {
            if (BiggestPane(seen, camera) is not { } pane) return;
            (aim, tolerance) = (pane.Centre, pane.HalfSize * 0.6f);
        }
        else
        {
            var player = seen.Player;
            if (player is null) return;
            var sand = player.Position + Vector3.Transform(SandAhead, player.Rotation);
            (aim, tolerance) = (camera.WorldToScreenPoint(sand, seen.Screen), 12f);
        }
        if (aim is not { } target) return;

        var off = target - centre;
        tolerance = MathF.Max(tolerance, 3f);
        // One arrow a frame, the bigger miss first; a key tapped every frame is a key held.
        if (MathF.Abs(off.X) > tolerance) hands.Tap(seen.KeyFor(off.X > 0 ? "sling.right" : "sling.left"));
        else if (MathF.Abs(off.Y) > tolerance) hands.Tap(seen.KeyFor(off.Y > 0 ? "sling.down" : "sling.up"));
        else if (button.Interactable && hands.Ready("throw", seen.RealTime, PressGap))
        {
            if (goal == AutoplayGoal.Win) hands.Click(seen.CentreOf(button.SceneObject));
            else hands.Tap(seen.KeyFor("sling.throw"));
        }
    }

    private static Throwball? Sling(Seen seen) => seen.First<Throwball>(static t => t.IsActiveAndEnabled);

    private static SceneObject? Crosshair(Seen seen) => seen.First<SlingAim>(static a => Seen.Shown(a.Crosshair))?.Crosshair;

    /// <summary>The pane on screen that looks largest (the nearest): its middle and half its smaller side, in pixels.</summary>
    private static (Vector2 Centre, float HalfSize)? BiggestPane(Seen seen, Camera camera)
    {
        (Vector2, float)? best = null;
        var objects = seen.Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.CompareTag(Throwball.TargetTag) || !Seen.Shown(obj) || obj.PendingDestroy) continue;
            // The glass as drawn: the pane's see-through box.
            if (Seen.InChildren<MeshRenderer>(obj) is not { } glass) continue;
            var t = glass.Transform;
            if (camera.WorldToScreenPoint(t.TransformPoint(new Vector3(-0.5f, -0.5f, 0f)), seen.Screen) is not { } a
                || camera.WorldToScreenPoint(t.TransformPoint(new Vector3(0.5f, -0.5f, 0f)), seen.Screen) is not { } b
                || camera.WorldToScreenPoint(t.TransformPoint(new Vector3(0.5f, 0.5f, 0f)), seen.Screen) is not { } c
                || camera.WorldToScreenPoint(t.TransformPoint(new Vector3(-0.5f, 0.5f, 0f)), seen.Screen) is not { } d) continue;
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            var size = MathF.Min(max.X - min.X, max.Y - min.Y) / 2f;
            if (best is null || size > best.Value.Item2) best = ((min + max) / 2f, size);
        }
        return best;
    }

    /// <summary>The first number of a count reading "2 / 3".</summary>
    private static int Count(string label)
    {
        var cut = label.IndexOf('/');
        var first = (cut < 0 ? label.AsSpan() : label.AsSpan(0, cut)).Trim();
        return int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
