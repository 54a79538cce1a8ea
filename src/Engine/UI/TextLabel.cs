using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A line or block of text drawn in its rectangle with the game's font.</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public bool Wrap = true;
    public bool Bold;

    /// <summary>A copy of the text drawn beneath it, offset in canvas units; keeps text readable over the world.</summary>
    public Color ShadowColor = Color.Clear;
    public Vector2 ShadowOffset = new(0, 2);
}
