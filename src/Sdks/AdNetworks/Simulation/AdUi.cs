using System.Numerics;

namespace Schoolyard.Sdks.AdNetworks;

/// <summary>Small helpers that build the simulated networks' ad views in code, since no scene file holds them.</summary>
internal static class AdUi
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    /// <summary>A detached root with a canvas laid out for 1280 x 720.</summary>
    public static SceneObject Canvas(string name, int sortOrder, float matchWidthOrHeight)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder });
        // An ad keeps the network's own size whatever size the player gives the game's interface.
        root.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = matchWidthOrHeight, UsesInterfaceScale = false });
        return root;
    }

    /// <summary>A child placed by one anchor point (also its pivot), offset and size, in canvas units.</summary>
    public static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Place(parent, name, anchor, anchor, anchor, position, size);

    /// <summary>A child filling its parent, less a margin on every side.</summary>
    public static SceneObject Stretch(SceneObject parent, string name, float margin = 0f) =>
        Place(parent, name, TopLeft, BottomRight, Centre, Vector2.Zero, new Vector2(-2f * margin));

    public static SceneObject Place(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        obj.AddComponent(new UIRect { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = position, SizeDelta = sizeDelta });
        return obj;
    }

    public static Image Paint(SceneObject obj, Color color, float cornerRadius = 0f) =>
        (Image)obj.AddComponent(new Image { Color = color, CornerRadius = cornerRadius });

    public static TextLabel Write(SceneObject obj, string text, float fontSize, Color color, bool bold = false,
        TextAlign alignment = TextAlign.Center) =>
        (TextLabel)obj.AddComponent(new TextLabel { Text = text, FontSize = fontSize, Color = color, Bold = bold, Alignment = alignment, Wrap = false });

    /// <summary>A label with a soft copy beneath it, so white titles stay readable on light art.</summary>
    public static TextLabel Title(SceneObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color)
    {
        Write(At(parent, name + "Shadow", Centre, position + new Vector2(3f, 4f), size), text, fontSize, new Color(0f, 0f, 0f, 0.25f), bold: true);
        return Write(At(parent, name, Centre, position, size), text, fontSize, color, bold: true);
    }

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"not a colour: {hex}", nameof(hex));
}
