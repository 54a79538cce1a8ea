namespace Schoolyard.Engine;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> in steps of <see cref="Step"/>, set by the player: on a
/// button's object it takes the focus like any button, Left/Right and the d-pad move it a step while it shows the
/// focus, and a mouse press on it sets the value under the pointer and follows a drag. <see cref="Fill"/> shows how
/// far along it stands, <see cref="Handle"/> is placed there.
/// </summary>
public sealed class Slider : Component
{
    public float Min;
    public float Max = 1f;

    /// <summary>The value moves in these steps; 0 or less lets it take any value.</summary>
    public float Step = 0.1f;

    public Image? Fill;
    public UIRect? Handle;

    /// <summary>Raised when the player moves the value (not when code sets it).</summary>
    public EventList OnValueChanged = new();

    private float value;

    public float Value => value;

    /// <summary>0 at <see cref="Min"/>, 1 at <see cref="Max"/>.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    public override void OnStart() => Show();

    /// <summary>Sets the value, kept in range and on a step, without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Snap(v);
        Show();
    }

    /// <summary>Moves a number of steps as the player would; true when the value changed.</summary>
    public bool Nudge(int steps) => MoveTo(value + steps * (Step > 0f ? Step : (Max - Min) / 10f));

    /// <summary>Sets the value under a pointer at screen x over the slider's rectangle, as the player would.</summary>
    public bool DragTo(float x, ScreenRect rect) =>
        MoveTo(rect.Width <= 0f ? value : Min + MathUtil.Clamp01((x - rect.X) / rect.Width) * (Max - Min));

    private bool MoveTo(float v)
    {
        var next = Snap(v);
        if (next == value) return false;
        value = next;
        Show();
        OnValueChanged.Invoke();
        return true;
    }

    private float Snap(float v)
    {
        var lo = MathF.Min(Min, Max);
        var hi = MathF.Max(Min, Max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (Step > 0f) v = Math.Clamp(lo + MathF.Round((v - lo) / Step, MidpointRounding.AwayFromZero) * Step, lo, hi);
        return v;
    }

    private void Show()
    {
        var f = MathUtil.Clamp01(Fraction);
        if (Fill.IsAlive()) Fill.FillAmount = f;
        if (Handle.IsAlive())
        {
            Handle.AnchorMin = Handle.AnchorMin with { X = f };
            Handle.AnchorMax = Handle.AnchorMax with { X = f };
        }
    }
}
