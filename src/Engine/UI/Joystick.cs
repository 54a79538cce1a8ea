using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// An on-screen stick. Drag its knob with the mouse, or use WASD / the arrows or the gamepad's left stick: all give
/// the same <see cref="Horizontal"/> and <see cref="Vertical"/>, -1..1, right and up positive. An axis below
/// <see cref="DeadZone"/> reads 0; with <see cref="SnapX"/> / <see cref="SnapY"/> it reads only -1, 0 or 1. It goes on
/// the stick's base, an image that takes the pointer; <see cref="Handle"/> is the knob, moved to show the push.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>The knob, centred in the base; it follows the push up to <see cref="Range"/>.</summary>
    public UIRect? Handle;

    /// <summary>Canvas units from the centre at which a drag is a full push.</summary>
    public float Range = 60f;

    public float DeadZone = 0.2f;
    public bool SnapX;
    public bool SnapY;

    /// <summary>WASD and the arrows push it too.</summary>
    public bool UseKeys = true;

    /// <summary>The gamepad's left stick pushes it too.</summary>
    public bool UsePad = true;

    [NotInScene] public float Horizontal { get; private set; }
    [NotInScene] public float Vertical { get; private set; }

    /// <summary>The push before the dead zone and snapping, at most one long: what the knob shows.</summary>
    [NotInScene] public Vector2 Push { get; private set; }

    /// <summary>The mouse went down on the stick and is still held.</summary>
    [NotInScene] public bool Dragging { get; private set; }

    public override void OnUpdate()
    {
        var runtime = SceneObject.Runtime;
        if (runtime is null || Input.IsCaptured)
        {
            Release();
            return;
        }
        var raw = Input.Raw;
        // The interface has the press (it began over an image), so the raw mouse is read, and only when the stick is
        // what the pointer is over: a dialog on top keeps it.
        if (!Dragging && raw.GetMouseButtonDown(MouseButton.Left) && Owns(runtime.UI.PointerTarget)) Dragging = true;
        if (Dragging && !raw.GetMouseButton(MouseButton.Left)) Dragging = false;

        Vector2 push;
        if (Dragging)
        {
            var rect = UILayout.RectOf(SceneObject, runtime.Screen);
            var scale = UILayout.CanvasOf(SceneObject) is { } canvas ? UILayout.ScaleOf(canvas, runtime.Screen) : 1f;
            var d = (raw.MousePosition - rect.Center) / MathF.Max(1e-3f, Range * scale);
            push = new Vector2(d.X, -d.Y);
        }
        else push = Devices();
        if (push.LengthSquared() > 1f) push = Vector2.Normalize(push);
        Push = push;
        Horizontal = Axis(push.X, SnapX);
        Vertical = Axis(push.Y, SnapY);
        if (Handle.IsAlive()) Handle.AnchoredPosition = new Vector2(push.X, -push.Y) * Range;
    }

    public override void OnDisable() => Release();

    private Vector2 Devices()
    {
        var v = Vector2.Zero;
        if (UseKeys)
        {
            v.X = (Held(Key.D, Key.Right) ? 1f : 0f) - (Held(Key.A, Key.Left) ? 1f : 0f);
            v.Y = (Held(Key.W, Key.Up) ? 1f : 0f) - (Held(Key.S, Key.Down) ? 1f : 0f);
        }
        if (UsePad) v += new Vector2(Input.GetAxis(GamepadAxis.LeftX), Input.GetAxis(GamepadAxis.LeftY));
        return v;
    }

    private float Axis(float v, bool snap) => MathF.Abs(v) < DeadZone ? 0f : snap ? MathF.Sign(v) : v;

    private static bool Held(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b);

    private bool Owns(SceneObject? target)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    private void Release()
    {
        Dragging = false;
        Push = Vector2.Zero;
        Horizontal = 0f;
        Vertical = 0f;
        if (Handle.IsAlive()) Handle.AnchoredPosition = Vector2.Zero;
    }
}
