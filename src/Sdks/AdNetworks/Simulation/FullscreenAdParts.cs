namespace Schoolyard.Sdks.AdNetworks;

/// <summary>The pieces of a full-window ad that change while it is up.</summary>
internal sealed class FullscreenAdParts
{
    public SceneObject Action = null!;
    public Image ActionImage = null!;
    public TextLabel ActionLabel = null!;
    public TextLabel Hint = null!;

    // Video only.
    public Image? Progress;
    public TextLabel? Time;
    public SceneObject? EndCard;
    public SceneObject? Kart;
    public SceneObject? CloudA;
    public SceneObject? CloudB;
}
