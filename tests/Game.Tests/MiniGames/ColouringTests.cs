using System.Numerics;

namespace Schoolyard.Game.Tests;

/// <summary>
/// The colouring page played by the pointer on a small picture made in code, the verdict and its once-only rule,
/// and the art class itself: its keys, its pad, the hidden pointer and the wrong part shown before the level ends.
/// </summary>
public sealed class ColouringTests
{
    private static readonly Color Red = new(0.91f, 0.28f, 0.33f);
    private static readonly Color Green = new(0.35f, 0.77f, 0.36f);
    private static readonly Color Blue = new(0.24f, 0.55f, 0.99f);

    /// <summary>
    /// Three parts to paint (their models red, green, blue), a border that must be painted but is not judged, the
    /// swatches red, green, blue and white, a brush, and an orthographic camera over it all.
    /// </summary>
    private sealed class Page : IDisposable
    {
        public Page()
        {
            var root = new SceneObject("Page");
            var camera = new SceneObject("Camera");
            camera.Transform.SetParent(root.Transform);
            camera.Transform.Position = new Vector3(0, 0, -10);
            Camera = camera.AddComponent<Camera>();
            (Camera.Orthographic, Camera.OrthographicSize, Camera.Priority) = (true, 5f, 1f);

            SpriteRenderer Flat(string name, string tag, Vector2 at, Color color, bool collider = true)
            {
                var o = new SceneObject(name) { Tag = tag };
                o.Transform.SetParent(root.Transform);
                o.Transform.Position = new Vector3(at, 0);
                if (collider) o.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 1.5f);
                var sprite = o.AddComponent<SpriteRenderer>();
                sprite.Color = color;
                return sprite;
            }
            Parts = [Flat("Part0", DrawingHandler.PartTag, new(-4, 2), Color.Black), Flat("Part1", DrawingHandler.PartTag, new(-2, 2), Color.Black),
                Flat("Part2", DrawingHandler.PartTag, new(0, 2), Color.Black)];
            Border = Flat("Border", DrawingHandler.PartTag, new(2, 2), Color.White);
            var models = new[] { Flat("Model0", "Untagged", new(-4, 0), Red, false), Flat("Model1", "Untagged", new(-2, 0), Green, false),
                Flat("Model2", "Untagged", new(0, 0), Blue, false) };
            Swatches = [Flat("RedPot", DrawingHandler.SwatchTag, new(-4, -3), Red), Flat("GreenPot", DrawingHandler.SwatchTag, new(-2, -3), Green),
                Flat("BluePot", DrawingHandler.SwatchTag, new(0, -3), Blue), Flat("WhitePot", DrawingHandler.SwatchTag, new(2, -3), Color.White)];
            Flat("Label", "Untagged", new(4, -3), Red);

            var brush = new SceneObject("Brush");
            brush.Transform.SetParent(root.Transform);
            var tip = new SceneObject("Tip");
            tip.Transform.SetParent(brush.Transform);
            Tip = tip.AddComponent<SpriteRenderer>();

            Handler = root.AddComponent<DrawingHandler>();
            Handler.DrawingCamera = camera;
            Handler.Brush = brush;
            Handler.FishPainting = new Painting { DrawSprites = Parts, ColorPalettes = models, AllSprites = [.. Parts, Border] };
            Handler.OnWin.AddListener(() => Wins++);
            Handler.OnLose.AddListener(() => Losses++);

            var sound = new SceneObject("Sound");
            var manager = sound.AddComponent<SoundManager>();
            manager.Source = sound.AddComponent<AudioSource>();
            manager.ColorSpill = new AudioClip([0f, 0.2f, 0f]) { Name = "ColorSpill" };
            Game.Build(root, sound);
        }

        public GameHost Game { get; } = new();
        public Camera Camera { get; }
        public DrawingHandler Handler { get; }
        public SpriteRenderer[] Parts { get; }
        public SpriteRenderer Border { get; }
        public SpriteRenderer[] Swatches { get; }
        public SpriteRenderer Tip { get; }
        public int Wins, Losses;

        public Vector2 PixelOf(SpriteRenderer s) => Camera.WorldToScreenPoint(s.Transform.Position, Game.Runtime.Screen)!.Value;

        public void Tap(SpriteRenderer s)
        {
            Game.Host.Input!.Click(PixelOf(s));
            Game.Host.Step(2);
        }

        /// <summary>Taps as a script reads: "r g b w" a swatch, "0 1 2" a part, "B" the border, "L" an untagged label.</summary>
        public void Play(string script)
        {
            foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Tap(step switch
                {
                    "r" => Swatches[0], "g" => Swatches[1], "b" => Swatches[2], "w" => Swatches[3],
                    "B" => Border,
                    "L" => Game.Runtime.Find("Page/Label")!.GetComponent<SpriteRenderer>()!,
                    _ => Parts[int.Parse(step)],
                });
        }

        public int Splashes => Game.Audio.History.Count(h => h.Clip.Name == "ColorSpill");

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    // Each part in its model's colour, the border in any: won, on the tap that paints the last white part.
    [InlineData("r 0 g 1 b 2 r B", "won")]
    [InlineData("g B r 0 g 1 b 2", "won")]
    // One part off loses, wherever it is.
    [InlineData("r 0 g 1 r 2 B", "lost")]
    [InlineData("g 0 1 b 2 B", "lost")]
    // A part tapped before any swatch is painted see-through black: not white, so it counts, and it is wrong.
    [InlineData("0 g 1 b 2 B", "lost")]
    // Repainting before the last white part goes is free.
    [InlineData("b 0 r 0 g 1 b 2 B", "won")]
    // White paint leaves a part unfinished: nothing is judged while it stays white.
    [InlineData("r B 0 g 1 w 1 b 2", "open")]
    [InlineData("r B 0 g 1 w 1 b 2 g 1", "won")]
    // The border is not judged, but while it is white the picture is not finished.
    [InlineData("r 0 g 1 b 2", "open")]
    // Swatches only load the brush; taps on empty space and untagged shapes do nothing.
    [InlineData("r g b w", "open")]
    [InlineData("r L 0 g 1 b 2 B", "won")]
    public void The_picture_is_judged_once_when_no_part_is_left_white(string script, string verdict)
    {
        using var page = new Page();
        Assert.All(page.Parts, p => Assert.Equal(Color.White, p.Color));
        Assert.Equal(Color.Clear, page.Handler.currentColor);

        page.Play(script);

        Assert.Equal(verdict, (page.Wins, page.Losses) switch { (1, 0) => "won", (0, 1) => "lost", (0, 0) => "open", var n => $"{n}" });
        Assert.Equal(verdict != "open", page.Handler.isGameFinised);
        Assert.Equal(script.Split(' ').Count(s => s is "0" or "1" or "2" or "B"), page.Splashes);
    }

    [Fact]
    public void A_swatch_loads_the_brush_and_the_brush_follows_the_pointer_until_the_verdict_after_which_nothing_is_taken()
    {
        using var page = new Page();
        var input = page.Game.Host.Input!;
        page.Play("g");
        Assert.Equal(Green, page.Tip.Color);
        Assert.Equal(Green, page.Handler.currentColor);
        input.MoveMouse(page.PixelOf(page.Parts[2]));
        page.Game.Host.Step();
        var brush = page.Handler.Brush!.Transform.Position;
        Assert.Equal(page.Parts[2].Transform.Position with { Z = -5f }, brush, new Vector3Comparer(1e-3f));

        page.Play("r 0 g 1 r 2 B");
        Assert.Equal((0, 1), (page.Wins, page.Losses));
        var after = page.Parts.Select(p => p.Color).ToArray();
        // A judged picture stays as it is: taps, a swatch, a key press on the handlers, the pointer moving away.
        page.Play("b 2 1 0 B");
        page.Handler.PickSwatch(page.Swatches[1]);
        page.Handler.PaintPart(page.Parts[0]);
        page.Handler.CheckDrawing();
        input.MoveMouse(new Vector2(5, 5));
        page.Game.Host.Step(2);
        Assert.Equal(after, page.Parts.Select(p => p.Color).ToArray());
        Assert.Equal(Red, page.Tip.Color);
        Assert.Equal(brush.Z, page.Handler.Brush.Transform.Position.Z);
        Assert.NotEqual(new Vector2(5, 5), page.Camera.WorldToScreenPoint(page.Handler.Brush.Transform.Position, page.Game.Runtime.Screen));
        Assert.Equal((0, 1), (page.Wins, page.Losses));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1e-5f, false)]
    [InlineData(0f, 0f, 0f, 1e-6f, true)]
    [InlineData(1e-5f, 1e-6f, 0f, 0f, false)]
    [InlineData(5e-6f, 5e-6f, 5e-6f, 4e-6f, true)]
    public void Two_colours_are_the_same_below_a_squared_distance_of_1e_10(float dr, float dg, float db, float da, bool same)
    {
        var a = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(same, DrawingHandler.SameColor(a, new Color(a.R + dr, a.G + dg, a.B + db, a.A + da)));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>The art class's page, reached as the course reaches it: the easel's checkpoint switches it on.</summary>
    private static (GameHost Game, DrawingHandler Page) ArtClass()
    {
        var game = new GameHost();
        game.Host.FixedDelta = 1f / 30f;
        game.Preferences.SetInt(GameConstants.FirstTime, 1);
        game.Preferences.SetInt(GameConstants.CurrentLevel, 3);
        game.Load(GameConstants.Gameplay);
        // As the objective card's button does.
        UIHandler.Instance!.ObjectivePanel.SetActive(false);
        GameManager.Instance!.StartGame();
        game.Host.Step();
        var player = GameManager.Instance.Player.Transform;
        foreach (var cp in LevelHandler.Instance!.Levels[3].CheckPointsParent!.Children.ToArray())
        {
            player.Position = cp.Position;
            game.Host.Step(2);
        }
        var page = DrawingHandler.Instance!;
        Assert.True(page.SceneObject.ActiveInHierarchy, "the easel did not open the colouring page");
        Assert.Same(page.drawingCamera, Camera.Main);
        return (game, page);
    }

    private static Button KeyOf(GameHost game, string path) => game.Runtime.Find("Levels/Level3/Drawing/Keys/" + path)!.GetComponent<Button>()!;

    [Fact]
    public void In_the_art_class_number_keys_pick_paints_and_the_keys_or_the_pad_walk_the_parts_and_paint_the_highlighted_one()
    {
        var (game, page) = ArtClass();
        using var _ = game;
        var input = game.Host.Input!;
        var parts = page.FishPainting.DrawSprites;
        Assert.True(parts.Length >= 8);
        Assert.All(parts, p => Assert.Equal(Color.White, p.Color));

        // 5 is the fifth swatch; its plate wears the key cap.
        var blue = KeyOf(game, "Swatches/Blue");
        Assert.Equal(Key.Digit5, blue.BoundInputs(game.Runtime.Input.Actions).Key1);
        input.Tap(Key.Digit5);
        game.Host.Step(2);
        var bluePaint = game.Runtime.Find("Levels/Level3/Drawing/Palette/Blue")!.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(bluePaint, page.currentColor);
        Assert.Equal(bluePaint, page.Brush!.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!.Color);

        // The first arrow highlights the body; the brush goes to it and its outline pulses.
        var body = game.Runtime.Find("Levels/Level3/Drawing/Fish/Body")!.GetComponent<SpriteRenderer>()!;
        var laid = body.OutlineWidth;
        input.Tap(Key.Down);
        game.Host.Step(2);
        Assert.Same(KeyOf(game, "Parts/Body"), UI.Focused);
        Assert.True(UI.FocusVisible);
        Assert.NotEqual(laid, body.OutlineWidth);
        Assert.Equal(new Vector2(body.Transform.Position.X, body.Transform.Position.Y),
            new Vector2(page.Brush.Transform.Position.X, page.Brush.Transform.Position.Y));
        input.Tap(Key.Enter);
        game.Host.Step(2);
        Assert.Equal(bluePaint, body.Color);

        // An arrow moves the highlight to another part, which leaves the body's outline as it was; Enter paints it.
        input.Tap(Key.Right);
        game.Host.Step(2);
        var second = UI.Focused?.GetComponent<PaintKey>()?.Part;
        Assert.NotNull(second);
        Assert.NotSame(body, second);
        Assert.Equal(laid, body.OutlineWidth);
        input.Tap(Key.Digit1);
        input.Tap(Key.Enter);
        game.Host.Step(3);
        Assert.Equal(game.Runtime.Find("Levels/Level3/Drawing/Palette/Red")!.GetComponent<SpriteRenderer>()!.Color, second!.Color);

        // The pad's d-pad moves the same highlight and A paints.
        input.Hold(GamepadButton.DPadLeft);
        game.Host.Step(2);
        input.Release(GamepadButton.DPadLeft);
        game.Host.Step();
        var third = UI.Focused?.GetComponent<PaintKey>()?.Part;
        Assert.NotNull(third);
        Assert.NotSame(second, third);
        input.Hold(GamepadButton.A);
        game.Host.Step(2);
        input.Release(GamepadButton.A);
        game.Host.Step();
        Assert.Equal(second.Color, third!.Color);
        Assert.False(page.isGameFinised);
    }

    [Fact]
    public void The_system_pointer_hides_over_the_picture_and_shows_over_the_interface_and_once_the_picture_is_judged()
    {
        var (game, page) = ArtClass();
        using var _ = game;
        var input = game.Host.Input!;
        var screen = game.Runtime.Screen;
        var body = page.FishPainting.DrawSprites.First(p => p.Name == "Body");
        input.MoveMouse(page.drawingCamera!.WorldToScreenPoint(body.Transform.Position, screen)!.Value);
        game.Host.Step(2);
        Assert.True(screen.CursorHidden);
        input.MoveMouse(UILayout.RectOf(game.Runtime.Find("Canvas/PauseBtn")!, screen).Center);
        game.Host.Step(2);
        Assert.False(screen.CursorHidden);

        PaintLikeTheModel(game, page, wrong: -1);
        Assert.True(page.isGameFinised);
        input.MoveMouse(page.drawingCamera!.WorldToScreenPoint(body.Transform.Position, screen)!.Value);
        game.Host.Step(2);
        Assert.False(screen.CursorHidden);
    }

    /// <summary>Paints every part like its model through the handler's tap, all but one part when asked.</summary>
    private static void PaintLikeTheModel(GameHost game, DrawingHandler page, int wrong)
    {
        var picture = page.FishPainting;
        var red = game.Runtime.Find("Levels/Level3/Drawing/Palette/Red")!.GetComponent<SpriteRenderer>()!;
        var green = game.Runtime.Find("Levels/Level3/Drawing/Palette/Green")!.GetComponent<SpriteRenderer>()!;
        for (var i = 0; i < picture.DrawSprites.Length; i++)
        {
            var model = picture.ColorPalettes[i].Color;
            var swatch = game.Runtime.FindObjectsOfType<SpriteRenderer>()
                .First(s => s.SceneObject.CompareTag(DrawingHandler.SwatchTag) && DrawingHandler.SameColor(s.Color, model));
            if (i == wrong) swatch = DrawingHandler.SameColor(red.Color, model) ? green : red;
            page.PickSwatch(swatch);
            page.PaintPart(picture.DrawSprites[i]);
        }
        game.Host.Step();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void The_verdict_shows_on_the_page_a_moment_before_the_level_ends_and_a_wrong_part_blinks(int wrong)
    {
        var (game, page) = ArtClass();
        using var _ = game;
        var hud = UIHandler.Instance!;
        var wrongPart = wrong >= 0 ? page.FishPainting.DrawSprites[wrong] : null;
        var laid = page.FishPainting.DrawSprites.Select(p => (p.OutlineWidth, p.OutlineColor)).ToArray();
        int Unlocked() => game.Preferences.GetInt(GameConstants.LevelsUnlocked);
        int Cash() => game.Preferences.GetInt(GameConstants.CashKey);
        var before = (Unlocked(), Cash());

        PaintLikeTheModel(game, page, wrong);
        var marker = page.GetComponent<MistakeMarker>()!;
        Assert.Equal(wrongPart is null ? [] : [wrongPart], marker.Marked);
        // The controls go with the verdict; the level has not ended yet.
        Assert.False(KeyOf(game, "Swatches/Red").SceneObject.ActiveInHierarchy);
        game.Host.StepSeconds(1.2);
        Assert.False(hud.LevelComplete.ActiveSelf || hud.LevelFailed.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        if (wrongPart is not null)
        {
            // It blinks: its outline is not what it was, and not the same from beat to beat.
            var seen = new HashSet<Color>();
            for (var i = 0; i < 12; i++)
            {
                seen.Add(wrongPart.OutlineColor);
                game.Host.Step();
            }
            Assert.True(seen.Count >= 2, "the wrong part does not blink");
            for (var i = 0; i < laid.Length; i++)
                if (page.FishPainting.DrawSprites[i] != wrongPart) Assert.Equal(laid[i], (page.FishPainting.DrawSprites[i].OutlineWidth, page.FishPainting.DrawSprites[i].OutlineColor));
        }

        var ended = wrongPart is null ? hud.LevelComplete : hud.LevelFailed;
        Assert.True(game.Host.StepUntil(() => ended.ActiveSelf, 1.5), "the level did not end after the verdict");
        Assert.Equal(0f, GameTime.TimeScale);
        // The art class pays 200.
        Assert.Equal(wrongPart is null ? (before.Item1 + 1, before.Item2 + 200) : before, (Unlocked(), Cash()));
    }

    [Fact]
    public void The_model_is_written_out_in_the_swatches_names_so_it_can_be_copied_without_telling_colours_apart()
    {
        var (game, page) = ArtClass();
        using var _ = game;
        var key = game.Runtime.Find("Levels/Level3/Drawing/Keys/ModelKey")!.GetComponent<ModelKey>()!;
        var text = key.Left.Text + "\n" + key.Right.Text;
        // Every model part, in the words of the swatch of its colour: the key is the model, read aloud.
        for (var i = 0; i < key.Parts.Length; i++)
        {
            var swatch = key.Swatches.Single(s => DrawingHandler.SameColor(s.Color, key.Parts[i].Color));
            var line = text.Split('\n').Single(l => l.StartsWith(swatch.SceneObject.Name + ": "));
            Assert.Contains(key.PartNames[i], line.Split(": ")[1].Split(", "));
        }
        Assert.Equal(key.Parts.Select(p => p.Color).Distinct().Count(), text.Split('\n').Length);
    }

    [Fact]
    public void A_model_part_in_no_swatchs_colour_is_left_out_of_the_key_and_said_so()
    {
        static SpriteRenderer Sprite(string name, Color c) => (SpriteRenderer)new SceneObject(name).AddComponent(new SpriteRenderer { Color = c });
        var swatches = new[] { Sprite("Red", Red), Sprite("Blue", Blue) };
        var parts = new[] { Sprite("a", Blue), Sprite("b", Green), Sprite("c", Blue), Sprite("d", Red) };
        using var log = new LogCapture();
        var lines = ModelKey.Lines(parts, ["fin", "eye", "tail", "body"], swatches);
        Assert.Equal(["Red: body", "Blue: fin, tail"], lines);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("eye"));
    }
}
