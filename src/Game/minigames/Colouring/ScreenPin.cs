using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Keeps an interface element over a point of the world as the main camera shows it: each late frame the point is
/// projected and the element's pivot put there, so a label or a key cap stays by its swatch or part at any window
/// size. A point behind the camera, or no camera, leaves the element where it was.
/// </summary>
public sealed class ScreenPin : Component
{
    /// <summary>What the element stays by; unset, it keeps the place its layout gives it.</summary>
    public Transform? Target;

    /// <summary>From the target to the pinned point, in world units.</summary>
    public Vector3 Offset;

    private UIRect? rect;

    public override void OnCreate() => rect = GetComponent<UIRect>();

    public override void OnEnable() => Place();

    public override void OnLateUpdate() => Place();

    /// <summary>The pinned point in the world.</summary>
    public Vector3? Point => Target.IsAlive() ? Target.Position + Offset : null;

    public void Place()
    {
        if (rect is null || !Target.IsAlive() || SceneObject.Runtime is not { } runtime || Transform.Parent is not { } parent) return;
        if (UILayout.CanvasOf(SceneObject) is not { } canvas || Camera.Main is not { } camera) return;
        var screen = runtime.Screen;
        if (camera.WorldToScreenPoint(Target.Position + Offset, screen) is not { } pixel) return;
        var scale = UILayout.ScaleOf(canvas, screen);
        // Anchored to the parent's top-left corner, the offset is the pixel position in canvas units.
        var parentRect = UILayout.RectOf(parent.SceneObject, screen);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = (pixel - parentRect.Min) / scale;
    }
}
