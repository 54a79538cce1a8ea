namespace Schoolyard.Game;

/// <summary>
/// The keyboard's and the pad's handle on one part of the picture: an invisible button over the part that the
/// focus moves to (Tab, the arrows, the d-pad) and Enter or A presses. While it has the focus its part's outline
/// pulses, so the player sees which part a press will paint.
/// </summary>
public sealed class PaintKey : Component
{
    /// <summary>The part the key paints and highlights.</summary>
    public SpriteRenderer? Part;

    public Color HighlightColor = new(1f, 0.8f, 0.1f);
    public Color HighlightPulse = new(0.09f, 0.13f, 0.3f);
    public float HighlightWidth = 0.14f;

    /// <summary>Pulses a second.</summary>
    public float PulseRate = 2.5f;

    private Button? button;
    private (float Width, Color Color)? laid;

    public override void OnCreate()
    {
        button = GetComponent<Button>();
        // The key stands over its part unless placed otherwise.
        if (GetComponent<ScreenPin>() is { Target: null } pin && Part.IsAlive()) pin.Target = Part.Transform;
    }

    /// <summary>Paints the part with the brush's colour, as a tap on it would; the button's click.</summary>
    public void Paint()
    {
        if (Part.IsAlive() && DrawingHandler.Instance.IsAlive()) DrawingHandler.Instance.PaintPart(Part);
    }

    public override void OnLateUpdate()
    {
        if (button is { ShowsFocus: true }) Highlight();
        else Restore();
    }

    // Hidden with its keys (the picture judged, the level left): the part keeps no highlight.
    public override void OnDisable() => Restore();

    private void Highlight()
    {
        if (!Part.IsAlive()) return;
        laid ??= (Part.OutlineWidth, Part.OutlineColor);
        var t = 0.5f + 0.5f * MathF.Sin((float)GameTime.UnscaledTime * PulseRate * 2f * MathF.PI);
        Part.OutlineWidth = HighlightWidth;
        Part.OutlineColor = Color.Lerp(HighlightColor, HighlightPulse, t * 0.6f);
    }

    private void Restore()
    {
        if (laid is not { } l) return;
        laid = null;
        if (!Part.IsAlive()) return;
        (Part.OutlineWidth, Part.OutlineColor) = l;
    }
}
