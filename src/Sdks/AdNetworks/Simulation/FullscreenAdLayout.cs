/*
 * Builds the scene objects of a full-window ad under a canvas the caller supplies, and returns the
 * pieces that change later as a FullscreenAdParts. Interstitial and Video are the two entry
 * points; both take colours and texts from the ad's game and share Badge for the marks in the top
 * left corner. Nothing here animates or handles input: labels start empty, the progress bar at
 * zero and the end card hidden, so the holder of the parts has to drive them. Children added later
 * are drawn over earlier ones, so the order of the calls is part of the layout.
 */
using System.Numerics;

namespace Schoolyard.Sdks.AdNetworks;

/// <summary>
/// Lays out the two full-window ads on a 1280 x 720 canvas: the interstitial, a house-ad card that fills the
/// window, and the video, a little cartoon with a progress bar.
/// </summary>
internal static class FullscreenAdLayout
{
    private static readonly Color White = Color.White;
    private static readonly Color Soft = new(1f, 1f, 1f, 0.85f);
    /// <summary>
    /// Translucent white, here and in Bubble, takes on some of the game's background colour, so one
    /// constant suits each house ad.
    /// </summary>
    private static readonly Color Bubble = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);

    /// <summary>
    /// Sets only the action button's three parts and the hint; the clouds, kart, progress, time and
    /// end card are set by Video alone, so code serving both kinds must not count on them.
    /// </summary>
    public static FullscreenAdParts Interstitial(SceneObject canvas, FullscreenAd ad)
    {
        var g = ad.Game;
        AdUi.Paint(AdUi.Stretch(canvas, "Backdrop"), g.Background);
        // A radius of half the side makes a circle. The offset pushes it 90 past the left edge and
        // 110 past the bottom, so the window cuts it off.
        AdUi.Paint(AdUi.At(canvas, "BubbleLeft", AdUi.BottomLeft, new Vector2(-90, 110), new Vector2(380, 380)), Bubble, 190);
        AdUi.Paint(AdUi.At(canvas, "BubbleRight", AdUi.TopRight, new Vector2(90, -70), new Vector2(300, 300)), Bubble, 150);
        AdUi.Paint(AdUi.At(canvas, "BubbleSmall", AdUi.BottomRight, new Vector2(-160, -90), new Vector2(150, 150)), Bubble, 75);
        Badge(canvas, ad);

        var card = AdUi.Stretch(canvas, "Card");
        // Same size as the icon but 8 units lower and added first, so only a rim shows below it.
        AdUi.Paint(AdUi.At(card, "IconShadow", AdUi.Centre, new Vector2(0, -120), new Vector2(200, 200)), new Color(0f, 0f, 0f, 0.2f), 48);
        var icon = AdUi.At(card, "Icon", AdUi.Centre, new Vector2(0, -128), new Vector2(200, 200));
        AdUi.Paint(icon, g.Accent, 48);
        AdUi.Write(AdUi.Stretch(icon, "Initials"), g.Initials, 92, g.Ink, bold: true);
        AdUi.Title(card, "Title", g.Title, new Vector2(0, 42), new Vector2(1160, 90), 72, White);
        AdUi.Write(AdUi.At(card, "Tagline", AdUi.Centre, new Vector2(0, 110), new Vector2(1160, 44)), g.Tagline, 32, White);
        var pill = AdUi.At(card, "Studio", AdUi.Centre, new Vector2(0, 190), new Vector2(460, 64));
        AdUi.Paint(pill, White, 32);
        AdUi.Write(AdUi.Stretch(pill, "Label"), "Free from " + HouseAd.Studio, 24, g.Ink, bold: true);

        var parts = new FullscreenAdParts();
        // The button goes on the canvas after the card, which fills the window, so the card cannot
        // cover it.
        parts.Action = AdUi.At(canvas, "Close", AdUi.TopRight, new Vector2(-28, 28), new Vector2(68, 68));
        parts.ActionImage = AdUi.Paint(parts.Action, White, 34);
        // Left empty: the text depends on the ad's progress, which is not known while laying out.
        parts.ActionLabel = AdUi.Write(AdUi.Stretch(parts.Action, "Label"), "", 34, g.Ink, bold: true);
        parts.Hint = AdUi.Write(AdUi.At(canvas, "Hint", AdUi.Bottom, new Vector2(0, -26), new Vector2(1000, 32)), "", 22, Soft);
        return parts;
    }

    public static FullscreenAdParts Video(SceneObject canvas, FullscreenAd ad)
    {
        var g = ad.Game;
        AdUi.Paint(AdUi.Stretch(canvas, "Backdrop"), Color.Black);
        var screen = AdUi.Stretch(canvas, "Screen");
        AdUi.Paint(screen, g.Background);
        AdUi.Paint(AdUi.At(screen, "Sun", AdUi.TopRight, new Vector2(-120, 110), new Vector2(130, 130)), AdUi.Hex("#FFE066"), 65);
        // The clouds come before the hills so that they pass behind them: CloudB spans 390 to 438
        // from the top, while HillRight's top is at 370.
        var parts = new FullscreenAdParts
        {
            CloudA = Cloud(screen, "CloudA", new Vector2(200, 300), new Vector2(230, 64)),
            CloudB = Cloud(screen, "CloudB", new Vector2(760, 390), new Vector2(160, 48)),
        };
        // The hills reach below the window (this one's foot is at 720 + 90 = 810), and the ground
        // added next hides their lower parts.
        AdUi.Paint(AdUi.At(screen, "HillLeft", AdUi.BottomLeft, new Vector2(-120, 90), new Vector2(620, 420)), Hill(g), 210);
        AdUi.Paint(AdUi.At(screen, "HillRight", AdUi.BottomRight, new Vector2(140, 120), new Vector2(760, 470)), Hill(g), 235);
        var ground = AdUi.Place(screen, "Ground", AdUi.BottomLeft, AdUi.BottomRight, AdUi.Bottom, Vector2.Zero, new Vector2(0, 210));
        AdUi.Paint(ground, g.Ground);
        AdUi.Paint(AdUi.Place(ground, "Lane", AdUi.TopLeft, AdUi.TopRight, AdUi.Top, new Vector2(0, 70), new Vector2(0, 10)), new Color(1f, 1f, 1f, 0.45f));

        // Starts out of sight: its left edge is at -260 and it is 190 wide, so it ends at -70. It
        // shows only once the holder of the parts moves it.
        parts.Kart = AdUi.At(screen, "Kart", AdUi.BottomLeft, new Vector2(-260, -118), new Vector2(190, 72));
        AdUi.Paint(parts.Kart, g.Accent, 26);
        // Driver and wheels are children of the kart, so moving the kart carries them along. The
        // driver rises 34 above the body and the wheels hang 22 below it.
        AdUi.Paint(AdUi.At(parts.Kart, "Driver", AdUi.Top, new Vector2(10, -34), new Vector2(56, 56)), g.Ink, 28);
        AdUi.Paint(AdUi.At(parts.Kart, "WheelBack", AdUi.BottomLeft, new Vector2(18, 22), new Vector2(50, 50)), AdUi.Hex("#222222"), 25);
        AdUi.Paint(AdUi.At(parts.Kart, "WheelFront", AdUi.BottomRight, new Vector2(-18, 22), new Vector2(50, 50)), AdUi.Hex("#222222"), 25);

        AdUi.Title(screen, "Title", g.Title, new Vector2(0, -190), new Vector2(1160, 90), 68, White);
        AdUi.Write(AdUi.At(screen, "Tagline", AdUi.Centre, new Vector2(0, -122), new Vector2(1160, 44)), g.Tagline, 30, White);
        var pill = AdUi.At(screen, "Studio", AdUi.Centre, new Vector2(0, -52), new Vector2(460, 60));
        AdUi.Paint(pill, White, 30);
        AdUi.Write(AdUi.Stretch(pill, "Label"), "Free from " + HouseAd.Studio, 24, g.Ink, bold: true);
        Badge(canvas, ad);

        // Stretched between the window's sides less 56, which leaves a margin of 28 at each end:
        // 1224 units on a 1280-wide canvas.
        var track = AdUi.Place(canvas, "Progress", AdUi.BottomLeft, AdUi.BottomRight, AdUi.Bottom, new Vector2(0, -26), new Vector2(-56, 12));
        AdUi.Paint(track, new Color(1f, 1f, 1f, 0.3f), 6);
        parts.Progress = AdUi.Paint(AdUi.Stretch(track, "Fill"), AdUi.Hex("#FFD23F"), 6);
        // Horizontal filling lets FillAmount alone show the progress, with no resizing of the bar.
        parts.Progress.FillMethod = FillMethod.Horizontal;
        parts.Progress.FillAmount = 0f;
        // Shares the bar's left margin of 28 and ends 10 units above its top edge.
        parts.Time = AdUi.Write(AdUi.At(canvas, "Time", AdUi.BottomLeft, new Vector2(28, -48), new Vector2(200, 30)), "", 22, White,
            alignment: TextAlign.Left);

        // Covers the whole window, so once active it hides the film, badge, progress bar and time
        // added before it. The hint and the skip button are added after it and stay visible.
        parts.EndCard = AdUi.Stretch(canvas, "EndCard");
        AdUi.Paint(parts.EndCard, g.Ink);
        var endIcon = AdUi.At(parts.EndCard, "Icon", AdUi.Centre, new Vector2(0, -120), new Vector2(160, 160));
        AdUi.Paint(endIcon, g.Accent, 38);
        AdUi.Write(AdUi.Stretch(endIcon, "Initials"), g.Initials, 72, g.Ink, bold: true);
        // Chosen here from the ad's Rewarded flag, before the video has played, so the card must
        // be shown only when that text holds true.
        AdUi.Write(AdUi.At(parts.EndCard, "Thanks", AdUi.Centre, new Vector2(0, 20), new Vector2(1160, 80)),
            ad.Rewarded ? "Reward earned!" : "Thanks for watching!", 60, White, bold: true);
        AdUi.Write(AdUi.At(parts.EndCard, "Soon", AdUi.Centre, new Vector2(0, 86), new Vector2(1160, 44)),
            g.Title + " - coming soon from " + HouseAd.Studio, 28, Soft);
        // Hidden only after its children are built; activating this one object brings up the whole
        // card.
        parts.EndCard.SetActive(false);
        parts.Hint = AdUi.Write(AdUi.At(canvas, "Hint", AdUi.Bottom, new Vector2(0, -48), new Vector2(800, 30)), "", 22, Soft);

        // Fills the same Action parts as the interstitial's close button, but wider, 240 against
        // 68, to leave room for words.
        parts.Action = AdUi.At(canvas, "Skip", AdUi.TopRight, new Vector2(-28, 28), new Vector2(240, 60));
        parts.ActionImage = AdUi.Paint(parts.Action, Shade, 30);
        parts.ActionLabel = AdUi.Write(AdUi.Stretch(parts.Action, "Label"), "", 26, White, bold: true);
        return parts;
    }

    /// <summary>
    /// 45% of the way from the ground colour to the background, so the hills stand apart from both:
    /// a channel of 0.2 in the ground and 0.6 behind gives 0.38.
    /// </summary>
    private static Color Hill(HouseAd g) => Color.Lerp(g.Ground, g.Background, 0.45f);

    private static SceneObject Cloud(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var cloud = AdUi.At(parent, name, AdUi.TopLeft, position, size);
        // Half the height as radius gives fully rounded ends, 32 for the 64-high cloud.
        AdUi.Paint(cloud, new Color(1f, 1f, 1f, 0.9f), size.Y / 2f);
        return cloud;
    }

    /// <summary>The "AD" mark every ad carries, and which simulated network served it.</summary>
    private static void Badge(SceneObject canvas, FullscreenAd ad)
    {
        var badge = AdUi.At(canvas, "AdBadge", AdUi.TopLeft, new Vector2(28, 30), new Vector2(60, 34));
        AdUi.Paint(badge, Shade, 8);
        AdUi.Write(AdUi.Stretch(badge, "Label"), "AD", 20, White, bold: true);
        // The badge ends at 28 + 60 = 88, and a gap of 16 puts the next mark at 104.
        var x = 104f;
        if (ad.TestMode)
        {
            var test = AdUi.At(canvas, "TestMode", AdUi.TopLeft, new Vector2(x, 30), new Vector2(130, 34));
            AdUi.Paint(test, AdUi.Hex("#D7263D"), 8);
            AdUi.Write(AdUi.Stretch(test, "Label"), "TEST MODE", 18, White, bold: true);
            // The test mark's width of 130 plus the same gap of 16 moves the network's name to
            // 250; without the mark it stays at 104.
            x += 146f;
        }
        AdUi.Write(AdUi.At(canvas, "Network", AdUi.TopLeft, new Vector2(x, 30), new Vector2(600, 34)), ad.NetworkLabel, 20, Soft,
            alignment: TextAlign.Left);
    }
}
