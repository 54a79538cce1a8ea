using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Hangs a speech bubble over its speaker: each late frame the point above the speaker's head is projected through
/// the main camera and the bubble's pivot (its bottom centre, where the tail starts) is put just above it, clamped
/// so that the whole bubble and its tail stay in the window. A speaker behind the camera keeps the bubble on the
/// bottom edge. With no speaker the bubble keeps the place its layout gives it.
/// </summary>
public sealed class BubbleAnchor : Component
{
    /// <summary>The speaker; set by the chat for each conversation.</summary>
    public Transform? Target;

    /// <summary>From the speaker's feet to the point the tail touches, in metres: just over the head.</summary>
    public Vector3 Offset = new(0f, 1.75f, 0f);

    /// <summary>Canvas units from that point up to the bubble's pivot: the length of the tail.</summary>
    public float Lift = 20f;

    /// <summary>Canvas units kept clear at the window's edges, room for the name tag and the key cap that stick out.</summary>
    public float Margin = 22f;

    private UIRect? rect;
    private Vector2 laidMin, laidMax, laidPosition;
    private Camera? camera;
    private float lastX = float.NaN;

    public override void OnCreate()
    {
        rect = GetComponent<UIRect>();
        if (rect is null) return;
        (laidMin, laidMax, laidPosition) = (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition);
    }

    public override void OnEnable() => Place();

    public override void OnLateUpdate() => Place();

    public void Place()
    {
        if (rect is null || SceneObject.Runtime is not { } runtime || Transform.Parent is not { } parent) return;
        if (!Target.IsAlive())
        {
            (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition) = (laidMin, laidMax, laidPosition);
            return;
        }
        if (UILayout.CanvasOf(SceneObject) is not { } canvas) return;
        var screen = runtime.Screen;
        var scale = UILayout.ScaleOf(canvas, screen);
        if (!camera.IsAlive() || !camera.IsActiveAndEnabled) camera = Camera.Main;
        var point = camera?.WorldToScreenPoint(Target.Position + Offset, screen);
        var pivot = PivotOnScreen(point, rect.SizeDelta * scale, rect.Pivot, Lift * scale, Margin * scale,
            new Vector2(screen.Width, screen.Height), float.IsNaN(lastX) ? screen.Width / 2f : lastX);
        if (point is { } p) lastX = p.X;
        // Anchored to the parent's top-left corner, the offset is simply the pixel position in canvas units.
        var parentRect = UILayout.RectOf(parent.SceneObject, screen);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = (pivot - parentRect.Min) / scale;
    }

    /// <summary>
    /// Where the bubble's pivot goes, in pixels: <paramref name="lift"/> above the projected point, moved in so the
    /// bubble and the tail below it keep <paramref name="margin"/> from every edge; with no point (behind the camera)
    /// at <paramref name="fallbackX"/> on the bottom edge.
    /// </summary>
    public static Vector2 PivotOnScreen(Vector2? point, Vector2 size, Vector2 pivot, float lift, float margin, Vector2 screen, float fallbackX)
    {
        var wanted = point is { } p ? p - new Vector2(0f, lift) : new Vector2(fallbackX, float.MaxValue);
        var min = wanted - size * pivot;
        // A window too small for the bubble keeps its top-left corner in view.
        min.X = MathF.Max(margin, MathF.Min(screen.X - margin - size.X, min.X));
        min.Y = MathF.Max(margin, MathF.Min(screen.Y - margin - lift - size.Y, min.Y));
        return min + size * pivot;
    }
}
