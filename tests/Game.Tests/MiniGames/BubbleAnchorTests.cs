using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The speech bubble hung over its speaker: projected through the camera, in canvas units, kept in the window.</summary>
public sealed class BubbleAnchorTests
{
    // A 200 x 100 bubble pivoted at its bottom centre, 20 px of tail, 10 px from the edges of a 1000 x 600 screen.
    [Theory]
    [InlineData(500f, 300f, 500f, 280f)] // in the open: the pivot sits the tail's length above the point
    [InlineData(50f, 300f, 110f, 280f)] // by the left edge
    [InlineData(990f, 300f, 890f, 280f)] // by the right edge
    [InlineData(500f, 40f, 500f, 110f)] // under the top: the whole card stays in
    [InlineData(500f, 595f, 500f, 570f)] // at the bottom: the tail stays in too
    [InlineData(-4000f, 9000f, 110f, 570f)] // far off, down and left
    public void The_bubble_sits_over_its_point_moved_in_from_every_edge(float px, float py, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Place(new Vector2(px, py), fallbackX: 0f));

    [Theory]
    [InlineData(300f, 300f)]
    [InlineData(2000f, 890f)]
    public void A_speaker_behind_the_camera_keeps_the_bubble_on_the_bottom_edge(float fallbackX, float x) =>
        Assert.Equal(new Vector2(x, 570f), Place(null, fallbackX));

    private static Vector2 Place(Vector2? point, float fallbackX) =>
        BubbleAnchor.PivotOnScreen(point, new Vector2(200, 100), new Vector2(0.5f, 1f), 20f, 10f, new Vector2(1000, 600), fallbackX);

    [Fact]
    public void On_a_scaled_canvas_the_tail_points_at_the_speakers_head_then_follows_them_behind_the_camera_and_lets_go()
    {
        // 1920 x 1080 on a 1280 x 720 layout: one canvas unit is 1.5 pixels.
        using var game = new GameHost(width: 1920, height: 1080);
        var eye = new SceneObject("Camera");
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0.5f;
        var bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(canvas.Transform);
        var rect = bubble.AddComponent<UIRect>();
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) =
            (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(400, 120));
        var anchor = bubble.AddComponent<BubbleAnchor>();
        anchor.Lift = 24f;
        anchor.Margin = 20f;
        var speaker = new SceneObject("Speaker");
        speaker.Transform.Position = new Vector3(1f, 0f, 8f);
        game.Build(eye, canvas, speaker);
        var laidOut = UILayout.RectOf(bubble, game.Runtime.Screen);

        anchor.Target = speaker.Transform;
        game.Host.Step();
        var head = camera.WorldToScreenPoint(speaker.Transform.Position + anchor.Offset, game.Runtime.Screen)!.Value;
        var tip = BottomCentre(UILayout.RectOf(bubble, game.Runtime.Screen)) + new Vector2(0, 24f * 1.5f);
        Assert.Equal(head.X, tip.X, 1);
        Assert.Equal(head.Y, tip.Y, 1);

        speaker.Transform.Position = new Vector3(-1f, 0f, -8f);
        game.Host.Step();
        var behind = UILayout.RectOf(bubble, game.Runtime.Screen);
        Assert.Equal(head.X, BottomCentre(behind).X, 1);
        Assert.Equal(1080f - 20f * 1.5f - 24f * 1.5f, BottomCentre(behind).Y, 1);

        anchor.Target = null;
        game.Host.Step();
        Assert.Equal(laidOut, UILayout.RectOf(bubble, game.Runtime.Screen));
    }

    private static Vector2 BottomCentre(ScreenRect r) => new(r.X + r.Width / 2f, r.Y + r.Height);
}
