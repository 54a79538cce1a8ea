namespace Schoolyard.Game;

/// <summary>The picture's parts: those the player paints, the model's part for each, and those that must not stay white.</summary>
public sealed class Painting
{
    /// <summary>The parts the player is to paint; made white before the first frame.</summary>
    public SpriteRenderer[] DrawSprites = [];

    /// <summary>ColorPalettes[i] shows the colour DrawSprites[i] must end up with.</summary>
    public SpriteRenderer[] ColorPalettes = [];

    /// <summary>Every part whose whiteness decides whether the picture is finished.</summary>
    public SpriteRenderer[] AllSprites = [];
}
