/*
 * Exercises the rebinding of keys and pad buttons at two levels. Some tests drive a running loop
 * with simulated input and look at what a component, an interface button or a label makes of it;
 * others use a bare ActionMap and check which bindings it accepts. TryBind returns whether the
 * binding was made and hands out the action that stood in the way. The loop tests rebind through
 * the runtime's own map, and a frame has to run before a watcher or label shows the effect.
 */
namespace Schoolyard.Engine.Tests;

public class ActionMapTests
{
    /// <summary>Reads an action in its update, as game code does.</summary>
    private sealed class ActionWatcher : Component
    {
        public string Action = "walk.up";
        /// <summary>
        /// Grows on every frame the action is held, while Downs grows only on the frame a press
        /// begins, so a hold of three frames gives 3 and 1.
        /// </summary>
        public int HeldFrames;
        public int Downs;

        public override void OnUpdate()
        {
            if (Input.GetAction(Action)) HeldFrames++;
            if (Input.GetActionDown(Action)) Downs++;
        }
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_the_old_key_then_does_nothing()
    {
        var loop = new LoopFixture();
        var watcher = loop.Add("Player", true, new ActionWatcher()).GetComponent<ActionWatcher>()!;
        var map = loop.Runtime.Input.Actions;
        Assert.True(map.TryBind(map["walk.up"], BindingSlot.Key1, Key.I, out _));
        var input = loop.Host.Input!;

        input.Hold(Key.W);
        loop.Host.Step(3);
        input.Release(Key.W);
        Assert.Equal((0, 0), (watcher.HeldFrames, watcher.Downs));

        input.Hold(Key.I);
        loop.Host.Step(3);
        input.Release(Key.I);
        // One more frame with the key up, so a release that came late would push the count past 3.
        loop.Host.Step();
        Assert.Equal((3, 1), (watcher.HeldFrames, watcher.Downs));

        // The second key stays bound beside the new first.
        input.Tap(Key.Up);
        loop.Host.Step();
        // The tap on Up adds one press to the one made with I.
        Assert.Equal(2, watcher.Downs);
    }

    [Fact]
    public void A_button_of_an_action_is_pressed_by_the_rebound_key_and_pad_button_only()
    {
        var ui = new UiScene();
        var punch = ui.Button(ui.Canvas(), "Punch", 100, 100);
        punch.Action = "fight.punch";
        var map = ui.Loop.Runtime.Input.Actions;
        ui.Host.Step();

        ui.Tap(Key.J);
        ui.Tap(GamepadButton.X);
        // Taking the presses also empties the list, which the check for none further down relies
        // on.
        Assert.Equal(["Punch", "Punch"], ui.TakePressed());

        Assert.True(map.TryBind(map["fight.punch"], BindingSlot.Key1, Key.U, out _));
        Assert.True(map.TryBind(map["fight.punch"], GamepadButton.RightShoulder, out _));
        ui.Tap(Key.J);
        ui.Tap(GamepadButton.X);
        Assert.Empty(ui.TakePressed());
        ui.Tap(Key.U);
        ui.Tap(GamepadButton.RightShoulder);
        Assert.Equal(["Punch", "Punch"], ui.TakePressed());
    }

    [Fact]
    public void The_pause_key_goes_back_out_of_a_panel_once_rebound_and_esc_no_longer_does()
    {
        var ui = new UiScene();
        // No Action is set on this button; being the cancel button is what ties it to the "pause"
        // binding.
        ui.Button(ui.Canvas(), "Pause", 1180, 20, 80, 80).IsCancel = true;
        var map = ui.Loop.Runtime.Input.Actions;
        Assert.True(map.TryBind(map["pause"], BindingSlot.Key1, Key.P, out _));
        ui.Host.Step();

        ui.Tap(Key.Escape);
        Assert.Empty(ui.TakePressed());
        ui.Tap(Key.P);
        Assert.Equal(["Pause"], ui.TakePressed());
    }

    [Theory]
    // Two walking actions on one key.
    [InlineData("walk.up", Key.S, "walk.down")]
    // Walking goes on in the fight, and under the interface.
    [InlineData("fight.punch", Key.W, "walk.up")]
    [InlineData("walk.left", Key.Enter, "press")]
    [InlineData("fight.punch", Key.L, "fight.kick")]
    // Live everywhere: nothing may share them.
    [InlineData("sling.throw", Key.M, "map")]
    [InlineData("exam.cheat", Key.F12, "screenshot")]
    [InlineData("colouring.swatch3", Key.Escape, "pause")]
    // Never live together: allowed.
    [InlineData("exam.cheat", Key.W, null)]
    [InlineData("exam.cheat", Key.J, null)]
    [InlineData("dance.tap", Key.Enter, null)]
    [InlineData("sling.throw", Key.Space, null)]
    // Its own other key: moved, not refused.
    [InlineData("walk.up", Key.Up, null)]
    public void A_key_another_live_action_has_is_refused_and_named(string action, Key key, string? clashWith)
    {
        var map = new ActionMap();
        var a = map[action];
        // Both slots are kept, so that a refusal is shown to leave the whole pair alone and not
        // only the slot asked for.
        var before = (a.Key1, a.Key2);

        // In the last row walk.up starts with W and Up. Asking for Up in the first slot meets only
        // the action's own second key, so no clash is named.
        var bound = map.TryBind(a, BindingSlot.Key1, key, out var clash);

        Assert.Equal(clashWith is null, bound);
        Assert.Equal(clashWith, clash?.Name);
        if (clashWith is not null) Assert.Equal(before, (a.Key1, a.Key2));
        else Assert.Equal(key, a.Key1);
        // One key never ends up in both slots.
        Assert.NotEqual(a.Key1, a.Key2);
    }

    [Theory]
    [InlineData("fight.punch", GamepadButton.Y, "fight.kick")]
    [InlineData("exam.cheat", GamepadButton.Start, "pause")]
    [InlineData("sling.throw", GamepadButton.Back, "map")]
    [InlineData("dance.tap", GamepadButton.X, null)]
    [InlineData("walk.up", GamepadButton.DPadUp, null)]
    public void A_pad_button_another_live_action_has_is_refused(string action, GamepadButton pad, string? clashWith)
    {
        var map = new ActionMap();
        var before = map[action].Pad;
        Assert.Equal(clashWith is null, map.TryBind(map[action], pad, out var clash));
        Assert.Equal(clashWith, clash?.Name);
        // An accepted button is in place and a refused one has left the old button there. Sharing
        // is not a clash by itself: dance.tap may take X although exam.cheat has it by default.
        Assert.Equal(clashWith is null ? pad : before, map[action].Pad);
    }

    [Fact]
    public void The_defaults_are_the_shipped_controls_and_clash_nowhere()
    {
        var map = new ActionMap();
        Assert.Equal((Key.W, Key.Up, (GamepadButton?)null), Bindings(map["walk.up"]));
        Assert.Equal((Key.Enter, Key.Space, GamepadButton.A), Bindings(map["chat.next"]));
        Assert.Equal((Key.C, Key.None, GamepadButton.X), Bindings(map["exam.cheat"]));
        Assert.Equal((Key.B, Key.None, GamepadButton.Y), Bindings(map["exam.back"]));
        Assert.Equal((Key.M, Key.None, GamepadButton.Back), Bindings(map["map"]));
        Assert.Equal((Key.Escape, Key.None, GamepadButton.Start), Bindings(map["pause"]));
        Assert.Equal(Key.Digit9, map["colouring.swatch9"].Key1);
        // Every ordered pair is tried, including an action with itself, so CanClash has to be
        // false for that pair or its own keys would count as shared.
        foreach (var a in map.All)
        foreach (var b in map.All)
        {
            if (!ActionMap.CanClash(a, b)) continue;
            // Uses has to say no to Key.None: "pause" and "map" both have an empty second slot,
            // which must not look like a shared key.
            Assert.False(a.Uses(b.Key1) || a.Uses(b.Key2), $"{a} and {b} share a key");
            // Two actions without a pad button compare equal as null, so that case is ruled out
            // first.
            Assert.False(a.Pad is not null && a.Pad == b.Pad, $"{a} and {b} share {a.Pad}");
        }
    }

    [Fact]
    public void Reset_puts_every_binding_back()
    {
        var map = new ActionMap();
        map.TryBind(map["fight.kick"], BindingSlot.Key1, Key.O, out _);
        map.TryBind(map["fight.kick"], GamepadButton.B, out _);
        map.Clear(map["walk.up"], BindingSlot.Key2);
        // Read after the three edits, so the rise checked below can come only from the reset.
        var version = map.Version;

        map.ResetToDefaults();

        Assert.All(map.All, a => Assert.True(a.IsDefault, a.Name));
        Assert.True(map.Version > version);
    }

    [Fact]
    public void The_device_used_last_is_remembered_and_a_resting_stick_says_nothing()
    {
        var loop = new LoopFixture();
        var input = loop.Host.Input!;
        // Performs one input, runs two frames and reports the device. The loop is shared, so each
        // check starts from the device the one before it left behind.
        InputDevice After(Action act)
        {
            act();
            loop.Host.Step(2);
            return loop.Runtime.Input.LastDevice;
        }

        Assert.Equal(InputDevice.Gamepad, After(() => input.Tap(GamepadButton.A)));
        Assert.Equal(InputDevice.KeyboardMouse, After(() => input.Tap(Key.J)));
        Assert.Equal(InputDevice.Gamepad, After(() => input.SetAxis(GamepadAxis.LeftX, 0.9f)));
        // The stick goes back to rest in the same act, leaving the mouse as the only device in
        // use.
        Assert.Equal(InputDevice.KeyboardMouse, After(() => { input.SetAxis(GamepadAxis.LeftX, 0f); input.MoveMouse(new(300, 200)); }));
        // A deflection of 0.1 counts as rest where 0.9 counted as use, so a slightly off-centre
        // stick does not take over from the mouse.
        Assert.Equal(InputDevice.KeyboardMouse, After(() => input.SetAxis(GamepadAxis.LeftY, 0.1f)));
    }

    [Fact]
    public void A_drawn_key_label_follows_the_bindings_and_the_device_used_last()
    {
        var loop = new LoopFixture();
        var walk = loop.Add("Stick", true, new TextLabel(), new ActionKeyLabel { Action = "walk.up,walk.left,walk.down,walk.right", PadText = "left stick" })
            .GetComponent<TextLabel>()!;
        var throwKey = loop.Add("Throw", true, new TextLabel(), new ActionKeyLabel { Action = "sling.throw" }).GetComponent<TextLabel>()!;
        var map = loop.Runtime.Input.Actions;
        loop.Host.Step(2);
        Assert.Equal(("WASD", "K"), (walk.Text, throwKey.Text));

        map.TryBind(map["walk.up"], BindingSlot.Key1, Key.Up, out _);
        map.TryBind(map["sling.throw"], BindingSlot.Key1, Key.Digit7, out _);
        loop.Host.Step();
        // "Up" is longer than one letter, so the names are spaced out instead of run together as
        // in WASD, and Digit7 is drawn as plain 7.
        Assert.Equal(("Up A S D", "7"), (walk.Text, throwKey.Text));

        // B is tapped only to make the pad the device used last; neither label shows it.
        loop.Host.Input!.Tap(GamepadButton.B);
        loop.Host.Step(2);
        // The walking label shows its PadText, while the other has none and falls back on the pad
        // button bound to its action.
        Assert.Equal(("left stick", "A"), (walk.Text, throwKey.Text));
    }

    private static (Key, Key, GamepadButton?) Bindings(InputAction a) => (a.Key1, a.Key2, a.Pad);
}
