/*
 * Turns a banner size, a window position and a house ad into a tree of scene objects and hands
 * back its root. The strip's height h, in canvas units, sets the icon, pill, text boxes and font
 * sizes, so one layout serves each size. No state is kept between calls.
 */
using System.Numerics;

namespace Schoolyard.Sdks.AdNetworks;

/// <summary>Builds the banner strip: the game's icon, its name and line, and a play pill, sized to the banner.</summary>
internal static class BannerStrip
{
    /// <summary>A detached root: a canvas scaled to the window's height (so units stay density-independent) holding the strip.</summary>
    public static SceneObject Build(BannerNetSize size, BannerNetPosition position, HouseAd g)
    {
        var root = AdUi.Canvas("Banner Ad", 900, matchWidthOrHeight: 1f);
        var h = size.Height * BannerNetSize.UnitsPerDp;
        var anchor = BannerNetBanner.Anchor(position);
        // A full-width strip pins its sides to X 0 and 1 and adds no width, so the smart size's
        // Width of 0 is not read; the standard size gives a fixed 640 x 100.
        var strip = size.FullWidth
            ? AdUi.Place(root, "Banner", anchor with { X = 0f }, anchor with { X = 1f }, anchor, Vector2.Zero, new Vector2(0f, h))
            : AdUi.At(root, "Banner", anchor, Vector2.Zero, new Vector2(size.Width * BannerNetSize.UnitsPerDp, h));
        AdUi.Paint(strip, g.Background);

        var left = new Vector2(0f, 0.5f);
        var right = new Vector2(1f, 0.5f);
        var iconSide = h - 16f;
        var icon = AdUi.At(strip, "Icon", left, new Vector2(8f, 0f), new Vector2(iconSide, iconSide));
        AdUi.Paint(icon, g.Accent, iconSide * 0.2f);
        AdUi.Write(AdUi.Stretch(icon, "Initials"), g.Initials, h * 0.36f, g.Ink, bold: true);

        var pill = new Vector2(h * 1.5f, h * 0.5f);
        var textLeft = iconSide + 22f;
        // Negative because the text box stretches between the strip's sides: at h = 100 it is -106
        // - 150 - 24 = -280, so a 640-wide strip leaves 360 for text, ending 12 short of the pill.
        var textWidth = -textLeft - pill.X - 24f;
        AdUi.Write(AdUi.Place(strip, "Title", left, right, left, new Vector2(textLeft, -h * 0.15f), new Vector2(textWidth, h * 0.42f)),
            g.Title, h * 0.32f, Color.White, bold: true, alignment: TextAlign.Left);
        AdUi.Write(AdUi.Place(strip, "Line", left, right, left, new Vector2(textLeft, h * 0.22f), new Vector2(textWidth, h * 0.3f)),
            g.Short, h * 0.22f, new Color(1f, 1f, 1f, 0.9f), alignment: TextAlign.Left);

        var play = AdUi.At(strip, "Play", right, new Vector2(-12f, 0f), pill);
        AdUi.Paint(play, Color.White, pill.Y / 2f);
        AdUi.Write(AdUi.Stretch(play, "Label"), "PLAY", h * 0.24f, g.Ink, bold: true);

        // Added after the icon, whose top left corner it overlaps, so it stays on top.
        var badge = AdUi.At(strip, "AdBadge", new Vector2(0f, 0f), new Vector2(3f, 3f), new Vector2(h * 0.36f, h * 0.22f));
        AdUi.Paint(badge, new Color(0f, 0f, 0f, 0.45f), 4f);
        AdUi.Write(AdUi.Stretch(badge, "Label"), "AD", h * 0.15f, Color.White, bold: true);
        return root;
    }
}
