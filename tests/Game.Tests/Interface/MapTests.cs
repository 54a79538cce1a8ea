/*
 * Checks when the town map opens and closes, what it does to the clock, when the corner map shows,
 * and how MapPicture turns a scene into flat shapes and markers. The behaviour tests load real
 * scenes, mostly through PlayLevel, send taps through Press and then read singletons such as
 * TownMap.Instance. The two picture tests build a small scene by hand and call Show before they
 * use ToMap or Mark. GameTime.TimeScale and CornerMap.Shown are static, so they are shared by
 * whatever runs in the process.
 */
using AdsPackage;
using System.Numerics;

namespace Schoolyard.Game.Tests;

public sealed class MapTests
{
    /// <summary>The gameplay scene at this level with the objective dismissed by its key, the level's clock running.</summary>
    private static GameHost PlayLevel(int level)
    {
        // The order matters: the level number is stored after the splash and before the gameplay
        // scene loads, so the scene finds it in place. The caller owns the returned host and has
        // to dispose it.
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Preferences.SetInt(GameConstants.CurrentLevel, level);
        game.Load(GameConstants.Gameplay);
        // Enter is meant for the objective, so it is sent once the ad screen has gone. If the ad
        // is still up when the limit of 10 is reached, StepUntil gives false and the setup stops
        // here.
        Assert.True(game.Host.StepUntil(() => !AdScreen.IsUp, 10));
        game.Host.Input!.Tap(Key.Enter);
        game.Host.Step(2);
        Assert.True(GameManager.Instance!.Player.ActiveSelf);
        // The clock is started by hand, so that a test which sees it stand still knows that the
        // map stopped it.
        TimeHandler.Instance!.StartStopTimer(true);
        return game;
    }

    /// <summary>
    /// The control is typed as object because the theory rows mix keys and gamepad buttons. A value
    /// of another type fails on the cast.
    /// </summary>
    private static void Press(GameHost game, object control)
    {
        if (control is Key k) game.Host.Input!.Tap(k);
        else game.Host.Input!.Tap((GamepadButton)control);
        // The tap needs steps to be read and acted on, so asserts may follow a Press directly.
        game.Host.Step(2);
    }

    /// <summary>
    /// Each row opens and closes with one kind of device. M and Back appear in both columns because
    /// the control that opens the map must also close it.
    /// </summary>
    public static TheoryData<object, object> OpenAndClose => new()
    {
        { Key.M, Key.Escape },
        { Key.M, Key.M },
        { GamepadButton.Back, GamepadButton.B },
        { GamepadButton.Back, GamepadButton.Back },
    };

    [Theory]
    [MemberData(nameof(OpenAndClose))]
    public void The_map_opens_by_its_key_stops_the_clock_and_closing_resumes_it(object open, object close)
    {
        using var game = PlayLevel(0);
        var map = TownMap.Instance!;
        Press(game, open);
        Assert.True(map.IsOpen);
        Assert.True(map.Panel.ActiveInHierarchy);
        Assert.Equal(0f, GameTime.TimeScale);
        // The host goes on stepping for two seconds while the time scale is 0, so the clock must
        // hold exactly the same value, with no tolerance.
        var frozen = TimeHandler.Instance!.currentTime;
        game.Host.StepSeconds(2);
        Assert.Equal(frozen, TimeHandler.Instance.currentTime);

        Press(game, close);
        Assert.False(map.IsOpen);
        Assert.False(map.Panel.ActiveInHierarchy);
        Assert.Equal(1f, GameTime.TimeScale);
        game.Host.StepSeconds(1);
        // The clock counts down. After one second it should be about 1 lower, and the test asks
        // for more than 0.5, so a frozen value of 118 must have dropped below 117.5. The slack
        // leaves room for step size.
        Assert.True(TimeHandler.Instance.currentTime < frozen - 0.5f);
    }

    [Fact]
    public void Over_the_pause_panel_the_map_does_not_open_nor_start_the_clock()
    {
        using var game = PlayLevel(0);
        // Pausing has already set the time scale to 0, so the later check for 0 shows that neither
        // press set time going again behind the panel.
        UIHandler.Instance!.PauseBtnClick();
        Press(game, Key.M);
        Press(game, GamepadButton.Back);
        Assert.False(TownMap.Instance!.IsOpen);
        Assert.False(TownMap.Instance.Panel.ActiveInHierarchy);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(UIHandler.Instance.PausePanel.ActiveSelf);
    }

    [Fact]
    public void Closing_brings_back_the_slowed_time_it_found_and_a_level_that_ended_meanwhile_stays_stopped()
    {
        using var game = PlayLevel(0);
        // A scale other than 1 is needed here: a map that simply wrote 1 on closing would pass
        // with normal time but fail with 0.3.
        GameTime.TimeScale = 0.3f;
        Press(game, Key.M);
        Press(game, Key.Escape);
        Assert.Equal(0.3f, GameTime.TimeScale);

        // The map now opens over a scale of 0.3, and the level fails while it is open, which sets
        // 0. Closing must not put the remembered 0.3 back, or a finished level would run on.
        Press(game, Key.M);
        GameManager.Instance!.LevelFailed();
        TownMap.Instance!.Close();
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void The_map_shows_the_set_the_level_is_played_in_with_the_player_target_and_path()
    {
        using var game = PlayLevel(0);
        Press(game, Key.M);
        var picture = TownMap.Instance!.Picture;
        // Level 0 is played on the terrain set, so the picture must be drawn from that very object
        // and not from a copy.
        Assert.Same(GameManager.Instance!.Terrain, picture.Source);
        // A lower bound and not an exact count, so small changes to the scenery do not break the
        // test.
        Assert.True(picture.ShapeCount > 30);
        var names = picture.SceneObject.GetComponentsInChildren<TextLabel>().Select(l => l.Text).ToList();
        Assert.Contains("School", names);
        Assert.Contains("Park", names);
        Assert.True(picture.Transform.Find("Player")!.SceneObject.ActiveSelf);
        // A marker that does not exist at all fails on the null result of Find, while a hidden one
        // fails the assert.
        Assert.True(picture.Transform.Find("Target")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Forest")]
    [InlineData("Disco")]
    public void Scenes_off_the_town_say_there_is_no_map_and_show_no_corner_map(string scene)
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Load(scene);
        Assert.True(game.Host.StepUntil(() => !AdScreen.IsUp, 10));
        game.Host.Step(2);
        // The map still opens in these scenes. What changes is its content: the message takes the
        // place of the picture.
        Press(game, Key.M);
        var map = TownMap.Instance!;
        Assert.True(map.IsOpen);
        Assert.True(map.Message.SceneObject.ActiveInHierarchy);
        Assert.StartsWith("No map in the", map.Message.Text);
        Assert.False(map.Picture.SceneObject.ActiveInHierarchy);
        Assert.False(game.Runtime.Find("Canvas/CornerMap/Frame")!.ActiveSelf);
        Press(game, Key.Escape);
        Assert.False(map.IsOpen);
    }

    [Fact]
    public void The_corner_map_hides_when_told_and_while_the_town_map_is_open()
    {
        using var game = PlayLevel(0);
        var frame = game.Runtime.Find("Canvas/CornerMap/Frame")!;
        try
        {
            Assert.True(frame.ActiveSelf);
            // The saved setting has to reach the corner map by the next step. Setting
            // CornerMap.Shown directly then brings the frame back, so after that the open town map
            // is the one reason left for it to hide.
            PlayerSettings.Set(PlayerSettings.Current with { ShowCornerMap = false });
            game.Host.Step();
            Assert.False(frame.ActiveSelf);
            CornerMap.Shown = true;
            game.Host.Step();
            Assert.True(frame.ActiveSelf);
            Press(game, Key.M);
            Assert.False(frame.ActiveSelf);
        }
        finally { CornerMap.Shown = true; }
    }

    /// <summary>
    /// A town of three things on a 100 m plane: a road, a house with a roof over it, and a post too thin to show.
    /// The picture is 100 units square with no margin, so a metre is a unit.
    /// </summary>
    [Fact]
    public void The_picture_is_north_up_lower_things_first_specks_left_out_and_the_ground_cut_to_the_town()
    {
        using var game = new GameHost();
        // Makes one static coloured mesh under the given parent. The parent sits at the origin, so
        // positions read as town coordinates.
        SceneObject Thing(string name, Transform parent, PrimitiveMesh mesh, Vector3 at, Vector3 scale, string colour)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent);
            o.Transform.Position = at;
            o.Transform.LocalScale = scale;
            Color.TryParseHex(colour, out var c);
            o.AddComponent(new MeshRenderer { Mesh = mesh, Color = c, Static = true });
            return o;
        }
        var town = new SceneObject("Town");
        // The things are added out of height order, roof first and ground third, so the expected
        // drawing order cannot come from the order of the children.
        Thing("Roof", town.Transform, PrimitiveMesh.Cone, new Vector3(10, 5, 20), new Vector3(8, 2, 8), "#FF0000");
        Thing("Road", town.Transform, PrimitiveMesh.Cube, new Vector3(0, 0.01f, 0), new Vector3(4, 0.02f, 40), "#555555");
        Thing("Ground", town.Transform, PrimitiveMesh.Plane, Vector3.Zero, new Vector3(100, 1, 100), "#00FF00");
        // The post stands at x = -5, outside the span of road and roof. If specks counted towards
        // the town's size, the span would start near -5 instead of -2 and the scale below would be
        // wrong.
        Thing("Post", town.Transform, PrimitiveMesh.Cylinder, new Vector3(-5, 1, 0), new Vector3(0.1f, 1, 0.1f), "#FFFFFF");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Picture");
        holder.Transform.SetParent(canvas.Transform);
        holder.AddComponent(new UIRect { SizeDelta = new Vector2(100, 100) });
        var picture = (MapPicture)holder.AddComponent(new MapPicture { Margin = 0f, Border = 0f });
        game.Build(town, canvas);

        picture.Show(town);
        // The red channel alone tells the shapes apart: #00FF00 gives 0, #555555 gives 85/255 and
        // #FF0000 gives 1.
        var shapes = holder.Transform.Find("Shapes")!.Children.Select(c => c.SceneObject.GetComponent<Image>()!.Color.R).ToList();
        Assert.Equal([0f, 85f / 255f, 1f], shapes); // ground, road, roof: the post is left out
        // The town spans x -2..14 and z -20..24: the ground is cut to it, and the roof's far (north) edge is at the top.
        var ground = holder.Transform.Find("Shapes")!.GetChild(0).SceneObject.GetComponent<UIRect>()!;
        var roof = holder.Transform.Find("Shapes")!.GetChild(2).SceneObject.GetComponent<UIRect>()!;
        // Road and roof together span 16 m by 44 m. The longer side fills the 100 units, so a
        // metre is about 2.27 units and the ground becomes about 36.4 by 100.
        var scale = 100f / 44f;
        Assert.Equal(new Vector2(16, 44) * scale, ground.SizeDelta, new ToleranceComparer(1e-3f));
        Assert.Equal(picture.ToMap(new Vector3(10, 0, 20)), roof.AnchoredPosition, new ToleranceComparer(1e-3f));
        // A smaller Y is higher on the picture, so the north edge at z = 24 must map to a lower Y
        // than the south edge at z = -20. East lies to the right, with the larger X.
        Assert.True(picture.ToMap(new Vector3(0, 0, 24)).Y < picture.ToMap(new Vector3(0, 0, -20)).Y);
        Assert.True(picture.ToMap(new Vector3(14, 0, 0)).X > picture.ToMap(new Vector3(-2, 0, 0)).X);
    }

    [Fact]
    public void The_path_dots_follow_the_route_and_go_when_there_is_no_target()
    {
        using var game = new GameHost();
        var town = new SceneObject("Town");
        var road = new SceneObject("Road");
        road.Transform.SetParent(town.Transform);
        road.Transform.LocalScale = new Vector3(40, 0.02f, 40);
        road.AddComponent(new MeshRenderer { Static = true });
        var player = new SceneObject("Walker");
        var goal = new SceneObject("Goal");
        goal.Transform.Position = new Vector3(15, 0, 15);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Picture");
        holder.Transform.SetParent(canvas.Transform);
        holder.AddComponent(new UIRect { SizeDelta = new Vector2(200, 200) });
        var picture = (MapPicture)holder.AddComponent(new MapPicture { Margin = 0f, Border = 0f, MarkerSize = 10f });
        game.Build(town, player, goal, canvas);
        // Show comes before Mark because it fixes the source and the scale by which ToMap places
        // markers and dots.
        picture.Show(town);

        // The route has a corner on purpose. Dots drawn straight from player to goal would pass
        // through (7.5, 0, 7.5), which lies on neither leg, and fail below.
        Vector3[] route = [Vector3.Zero, new(15, 0, 0), new(15, 0, 15)];
        picture.Mark(player.Transform, goal.Transform, route);
        var shown = picture.PathDotsShown;
        // Ten dots is a floor that shows a line and not a few stray marks. PathDots is the most
        // that may be shown.
        Assert.InRange(shown, 10, MapPicture.PathDots);
        // Every dot lies on one of the route's two legs: along z = 0 or along x = 15.
        foreach (var dot in holder.Transform.Children.Where(c => c.SceneObject.Name == "PathDot" && c.SceneObject.ActiveSelf))
        {
            // Hidden dots are filtered out above, as their positions need not match the route. A
            // shown dot must share its Y with the first leg or its X with the second, to within
            // 0.01 unit.
            var p = dot.SceneObject.GetComponent<UIRect>()!.AnchoredPosition;
            var onFirst = MathF.Abs(p.Y - picture.ToMap(Vector3.Zero).Y) < 0.01f;
            var onSecond = MathF.Abs(p.X - picture.ToMap(new Vector3(15, 0, 0)).X) < 0.01f;
            Assert.True(onFirst || onSecond, $"dot at {p}");
        }

        goal.SetActive(false);
        // The same full route is passed again, so the dots must go because the goal is inactive
        // and not because the path is empty.
        picture.Mark(player.Transform, goal.Transform, route);
        Assert.Equal(0, picture.PathDotsShown);
        Assert.False(holder.Transform.Find("Target")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Compares positions by distance, since scaling by 100/44 leaves rounding errors.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness gives no finer hash
        /// that promises this, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
