namespace Schoolyard.Game;

/// <summary>
/// Greys out a button while its button component is switched off (an attack button during its swing), so the player
/// sees that pressing it does nothing; the key cap goes with it.
/// </summary>
public sealed class ButtonShade : Component
{
    /// <summary>How much of the colour is left while off.</summary>
    public float Shade = 0.5f;

    private Image? image;
    private Button? button;
    private Color normal;

    public override void OnStart()
    {
        image = GetComponent<Image>();
        button = GetComponent<Button>();
        if (image is not null) normal = image.Color;
    }

    public override void OnLateUpdate()
    {
        if (image is null || button is null) return;
        image.Color = button.Enabled ? normal : new Color(normal.R * Shade, normal.G * Shade, normal.B * Shade, normal.A);
    }
}
