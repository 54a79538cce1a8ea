/*
 * Checks where elements land on the screen, from anchors, pivot and size through the canvas's
 * scale to the final rectangle. Nearly all tests build bare SceneObjects with Child, describe the
 * screen in a ScreenInfo and ask UILayout or the scaler directly, without running frames. The last
 * test goes through a whole UiScene, to show that clicks follow the layout after a resize.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests;

public class UILayoutTests
{
    /// <summary>
    /// The rectangles expected in Cases are worked out for this size, so changing it means working
    /// them out again.
    /// </summary>
    private static readonly Vector2 Reference = new(1280, 720);

    // Anchors min/max, pivot, anchored position, size delta; then the rect expected on the reference screen.
    public static readonly (string Name, float[] Rect, float[] Expected, bool Nested)[] Cases =
    [
        ("stretch fills the parent", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 1280, 720], false),
        ("stretch with insets", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20], [20, 10, 1240, 700], false),
        ("stretch with a shifted pivot", [0, 0, 1, 1, 0, 0, 10, 5, -40, -20], [10, 5, 1240, 700], false),
        ("top-left corner", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50], false),
        ("bottom-right corner", [1, 1, 1, 1, 1, 1, -10, -20, 100, 50], [1170, 650, 100, 50], false),
        ("top-right corner, centre pivot", [1, 0, 1, 0, 0.5f, 0.5f, -60, 40, 100, 50], [1170, 15, 100, 50], false),
        ("centre", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [540, 310, 200, 100], false),
        ("top strip hanging from its bottom edge", [0, 0, 1, 0, 0.5f, 1, 0, 100, 0, 40], [0, 60, 1280, 40], false),
        ("bottom strip", [0, 1, 1, 1, 0.5f, 1, 0, 0, -100, 150], [50, 570, 1180, 150], false),
        ("nested: bottom-right of a 400x300 box at (100, 100)", [1, 1, 1, 1, 1, 1, 0, 0, 50, 50], [450, 350, 50, 50], true),
        ("nested: stretched inside the box", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [110, 110, 380, 280], true),
    ];

    /// <summary>
    /// Pairs each of the 11 cases with three scales, giving 33 rows. Just the name is passed on,
    /// and the test looks the case up again.
    /// </summary>
    public static TheoryData<string, float> CaseAndScale()
    {
        var data = new TheoryData<string, float>();
        foreach (var c in Cases)
            foreach (var scale in new[] { 0.5f, 1f, 2f })
                data.Add(c.Name, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseAndScale))]
    public void An_element_sits_where_its_anchors_pivot_and_size_put_it_at_every_scale(string name, float scale)
    {
        // Single throws when a name is missing or used twice, so the names in Cases must stay
        // unique.
        var (_, r, expected, nested) = Cases.Single(c => c.Name == name);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = Reference });
        var parent = canvas;
        if (nested)
        {
            parent = Child(canvas, "Box");
            // Pinned to the canvas's top-left corner, so the nested element's parent is exactly
            // the 400x300 box at (100, 100).
            parent.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(100, 100), SizeDelta = new(400, 300) });
        }
        var element = Child(parent, "Element");
        element.AddComponent(new UIRect
        {
            AnchorMin = new(r[0], r[1]), AnchorMax = new(r[2], r[3]), Pivot = new(r[4], r[5]),
            AnchoredPosition = new(r[6], r[7]), SizeDelta = new(r[8], r[9]),
        });
        // Half, one and two times the reference give 640x360, 1280x720 and 2560x1440. The aspect
        // ratio stays the same, so width and height ask for the same scale.
        var screen = new ScreenInfo { Width = (int)(Reference.X * scale), Height = (int)(Reference.Y * scale) };

        // The size is the anchors' span of the parent plus the size delta; the pivot point sits at
        // the same fraction between the anchors, moved by the anchored position. For the bottom
        // strip that is 1280 - 100 = 1180 wide and 150 high, with its pivot at (640, 720), so its
        // corner is (640 - 590, 720 - 150) = (50, 570).
        var rect = UILayout.RectOf(element, screen);

        Assert.Equal(expected.Select(v => v * scale).ToArray(), new[] { rect.X, rect.Y, rect.Width, rect.Height }, Close);
    }

    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(640, 360, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.5f)]
    [InlineData(2560, 1440, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 2f)]
    [InlineData(2560, 720, CanvasScaleMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(2560, 720, CanvasScaleMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(2560, 720, CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(2560, 1080, CanvasScaleMode.Expand, 0.5f, 1.5f)]
    [InlineData(1024, 768, CanvasScaleMode.Expand, 0.5f, 0.8f)]
    public void The_scaler_fits_the_reference_to_the_screen(int width, int height, CanvasScaleMode mode, float match, float expected)
    {
        // At 2560x720 the width asks for 2 and the height for 1. A match of 0 takes the width's, 1
        // the height's, and 0.5 gives their geometric mean, the square root of 2. Expand takes the
        // smaller ratio: 1024x768 gives 0.8 and about 1.07, so 0.8.
        var scaler = new CanvasScaler { ReferenceResolution = Reference, ScaleMode = mode, MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ScaleFactor(width, height), 4);
    }

    // Room is the canvas's; 0 stands for the reference resolution (1280x720).
    [Theory]
    [InlineData(2560, 1440, 1.5f, true, 640, 360, 3f)]
    [InlineData(2560, 1440, 0.9f, true, 0, 0, 1.8f)] // smaller is never held back
    [InlineData(2560, 1440, 1f, true, 1600, 900, 2f)] // 100 % stays as laid out even where the room would not fit
    [InlineData(2560, 1440, 1.5f, true, 1600, 900, 2f)] // a room bigger than the reference: no smaller than 100 %
    [InlineData(2560, 1440, 1.5f, true, 0, 0, 2f)] // the whole reference kept in view: no growth on a 16:9 screen
    [InlineData(2560, 1440, 1.5f, true, 1024, 640, 2.25f)] // grows until the room meets the screen's height
    [InlineData(1920, 1080, 1.5f, true, 1200, 620, 1.6f)]
    [InlineData(1024, 768, 1.5f, true, 860, 520, 1.19069767f)] // 4:3: up to the room's width
    [InlineData(2560, 1440, 1.5f, false, 640, 360, 2f)]
    [InlineData(2560, 1440, 0f, true, 640, 360, 2f)]
    [InlineData(2560, 1440, float.NaN, true, 640, 360, 2f)]
    public void The_players_interface_scale_grows_a_canvas_only_as_far_as_its_room_stays_in_view(int width, int height,
        float interfaceScale, bool usesIt, int roomWidth, int roomHeight, float expected)
    {
        // The scaler's own fit comes first, then the player's scale multiplies it, but growth
        // stops where the room would leave the screen, and never below the plain fit. At 1920x1080
        // the fit is 1.5 and 1.5 times that is 2.25, but a 1200x620 room fits at most 1920 / 1200
        // = 1.6 times. A scale of 0 or NaN leaves the plain fit.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas { Room = new Vector2(roomWidth, roomHeight) });
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = Reference, ScaleMode = CanvasScaleMode.Expand, UsesInterfaceScale = usesIt });
        var element = Child(canvas, "Card");
        // Anchors and pivot at the top-left corner make position and size plain multiples of the
        // scale, so the rectangle shows the scale directly.
        element.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(10, 20), SizeDelta = new(100, 50) });
        var screen = new ScreenInfo { Width = width, Height = height, InterfaceScale = interfaceScale };

        var rect = UILayout.RectOf(element, screen);

        Assert.Equal(new[] { 10 * expected, 20 * expected, 100 * expected, 50 * expected }, new[] { rect.X, rect.Y, rect.Width, rect.Height }, Close);
    }

    [Fact]
    public void A_canvas_inside_another_with_a_room_of_its_own_keeps_the_outer_scaler_with_that_room()
    {
        var outer = new SceneObject("Canvas");
        outer.AddComponent(new Canvas { Room = new Vector2(640, 360) });
        outer.AddComponent(new CanvasScaler { ReferenceResolution = Reference, ScaleMode = CanvasScaleMode.MatchWidthOrHeight, MatchWidthOrHeight = 0.5f });
        var dialog = Child(outer, "Dialog");
        dialog.AddComponent(new Canvas { Room = new Vector2(1280, 640) });
        var plain = Child(outer, "Plain");
        plain.AddComponent(new Canvas());
        var screen = new ScreenInfo { Width = 2560, Height = 1440, InterfaceScale = 1.5f };

        // The outer fit is 2 and the player's 1.5 makes it 3, which a 640x360 room allows, as it
        // would fit 4 times.
        Assert.Equal(3f, UILayout.ScaleOf(outer.GetComponent<Canvas>()!, screen), 4);
        // The dialog's larger room fits 2560 / 1280 = 2 times across and 2.25 times down, so it
        // stays at 2 although its parent is at 3.
        Assert.Equal(2f, UILayout.ScaleOf(dialog.GetComponent<Canvas>()!, screen), 4);
        // Without a room of its own the inner canvas takes the outer result; measured against the
        // reference resolution instead, it would stop at 2.
        Assert.Equal(3f, UILayout.ScaleOf(plain.GetComponent<Canvas>()!, screen), 4);
    }

    [Fact]
    public void A_canvas_inside_another_without_a_scaler_keeps_the_outer_scale()
    {
        var outer = new SceneObject("Canvas");
        outer.AddComponent(new Canvas());
        outer.AddComponent(new CanvasScaler { ReferenceResolution = Reference });
        var inner = Child(outer, "Popups");
        inner.AddComponent(new Canvas());
        var element = Child(inner, "Toast");
        element.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(10, 20), SizeDelta = new(100, 50) });

        var rect = UILayout.RectOf(element, new ScreenInfo { Width = 2560, Height = 1440 });

        // 2560 / 1280 is exactly 2, applied once although two canvases lie above the element.
        // Doubling is exact in floats, so no tolerance is needed.
        Assert.Equal(new ScreenRect(20, 40, 200, 100), rect);
    }

    [Fact]
    public void A_corner_button_follows_its_corner_when_the_window_is_resized()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var button = ui.Button(canvas, "Pause", 0, 0, 80, 80);
        // With anchors and pivot at (1, 1) and no offset, the button's lower right corner sits on
        // the screen's, and its 80x80 area reaches up and left from there.
        button.GetComponent<UIRect>()!.AnchorMin = Vector2.One;
        button.GetComponent<UIRect>()!.AnchorMax = Vector2.One;
        button.GetComponent<UIRect>()!.Pivot = Vector2.One;
        ui.Host.Step();
        ui.Click(1270, 710);
        Assert.Equal(["Pause"], ui.TakePressed());

        // No frame is stepped between the resize and the clicks, so the next click must already
        // work with the new size.
        ui.Loop.Runtime.Screen.Width = 1920;
        ui.Loop.Runtime.Screen.Height = 1080;
        // The old spot no longer lies on the button and the new corner does. One press in the list
        // shows that the first click missed and the second hit.
        ui.Click(1270, 710);
        ui.Click(1910, 1070);

        Assert.Equal(["Pause"], ui.TakePressed());
    }

    /// <summary>
    /// Compares element by element within a thousandth, since the scaled values are not all exact
    /// in floats. The hash is constant because values that count as equal here could otherwise hash
    /// differently.
    /// </summary>
    private static readonly IEqualityComparer<float> Close = EqualityComparer<float>.Create((a, b) => MathF.Abs(a - b) < 1e-3f, v => 0);

    /// <summary>
    /// Adds no UIRect, so the caller has to give the child whatever its case needs. The object is
    /// not put into a running scene; being linked to its parent is enough for the layout to find
    /// the canvas above it.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }
}
