/*
 * Plays the first level through simulated mouse input, to show that the scene, navigation, camera
 * and checkpoints work together. After the Start button is pressed, each checkpoint is approached
 * by a loop that computes a path, clicks a visible point on it and waits for the player to get
 * there or for the checkpoint to switch off. FarthestVisible picks the pixel to click and Arrived
 * tells when the player has come close to it.
 */
using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>The first level played by input alone: Start on the objective card, then clicks on the ground.</summary>
public sealed class WalkThroughTests
{
    [Fact]
    public void Clicks_on_the_ground_take_the_player_from_checkpoint_to_checkpoint_and_the_path_line_follows()
    {
        using var game = new GameHost();
        game.Host.FixedDelta = 1f / 30f;
        // The preferences must be set before the scene loads, so that it opens on level index 0.
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 0);
        game.Load(GameConstants.Gameplay);
        var input = game.Host.Input!;
        var screen = game.Runtime.Screen;

        // Wait for the objective to be typed, then press its Start button with the mouse.
        game.Host.StepSeconds(3);
        var start = game.Runtime.Find("Canvas/ObjectivePanel/Card/ObjectiveBtn")!;
        input.MoveMouse(UILayout.RectOf(start, screen).Center);
        game.Host.Step(2);
        // Steps between moving, pressing and releasing give the game frames in which to see each
        // state of the mouse.
        input.Hold(MouseButton.Left);
        game.Host.Step(2);
        input.Release(MouseButton.Left);
        game.Host.Step(2);
        Assert.True(game.Runtime.Find("Player")!.ActiveSelf, "Start did not begin the level");

        var manager = GameManager.Instance!;
        var player = manager.Player.Transform;
        var checkpoints = LevelHandler.Instance!.Levels[0].CheckPointsParent!;
        var camera = Camera.Main!;
        var path = new NavMeshPath();
        for (var i = 0; i < checkpoints.ChildCount; i++)
        {
            var cp = checkpoints.GetChild(i);
            Assert.Same(cp, manager.MapNavigation.target);
            // A checkpoint switches off when reached, which ends the loop. One click may not get
            // there, because the camera shows only part of the way, so up to 12 clicks of at most
            // 8 s each are allowed.
            for (var click = 0; click < 12 && cp.SceneObject.ActiveSelf; click++)
            {
                // Click the farthest point along the way that the camera shows in the lower part of the screen.
                NavMesh.CalculatePath(player.Position, cp.Position, NavMesh.AllAreas, path);
                var aim = FarthestVisible(camera, screen, path.corners);
                input.Click(aim);
                // The wait also ends when the player nears the clicked pixel, so the next click
                // can be aimed from the new position.
                game.Host.StepUntil(() => !cp.SceneObject.ActiveSelf || Arrived(player, camera, screen, aim), 8);
            }
            Assert.False(cp.SceneObject.ActiveSelf, $"the player never reached checkpoint {i + 1}");
            // The line leads on: it shows the way to the next checkpoint within its once-a-second refresh.
            if (i + 1 < checkpoints.ChildCount)
            {
                game.Host.StepSeconds(1.1);
                var line = game.Runtime.Find("PathLine")!.GetComponent<LineRenderer>()!;
                var end = line.GetPosition(line.positionCount - 1);
                // The height of the line's end is dropped, leaving its place on the ground to lie
                // within 1 unit of the checkpoint.
                Assert.True(Vector3.Distance(new Vector3(end.X, 0, end.Z), checkpoints.GetChild(i + 1).Position) < 1f);
            }
        }
        Assert.True(LevelHandler.Instance.Levels[0].LevelParent!.Transform.Find("MiniGameSpot")!.SceneObject.ActiveSelf);
        Assert.False(UIHandler.Instance!.LevelFailed.ActiveSelf);
    }

    /// <summary>
    /// Walks the path in twentieths of each segment and keeps the last sample inside the clickable
    /// window, stopping at the first one outside it, so a stretch that comes back into view later
    /// is not used. On a screen 720 pixels high the window runs from Y 252 to 680, with 40 pixels
    /// left free at each side.
    /// </summary>
    private static Vector2 FarthestVisible(Camera camera, ScreenInfo screen, Vector3[] corners)
    {
        // This start value is returned if the first sample is already outside the window; when the
        // corner has no screen point, a spot at mid-width and 70% of the height stands in.
        var best = camera.WorldToScreenPoint(corners[0], screen) ?? new Vector2(screen.Width / 2f, screen.Height * 0.7f);
        for (var c = 1; c < corners.Length; c++)
            for (var t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(corners[c - 1], corners[c], t);
                if (camera.WorldToScreenPoint(p, screen) is { } px && px.X > 40 && px.X < screen.Width - 40
                    && px.Y > screen.Height * 0.35f && px.Y < screen.Height - 40)
                    best = px;
                else if (best != default) return best;
            }
        return best;
    }

    /// <summary>
    /// Measured in screen pixels, not world units, and false while the player has no screen point.
    /// </summary>
    private static bool Arrived(Transform player, Camera camera, ScreenInfo screen, Vector2 aim) =>
        camera.WorldToScreenPoint(player.Position, screen) is { } px && Vector2.Distance(px, aim) < 25f;
}
