/*
 * Drives the interface's focus with keys and gamepad buttons and checks where the focus lands,
 * what gets pressed and what is left for the game. Each test builds the same five buttons with
 * Grid, taps its input, then reads the focus, the recorded presses, or both. Where the game's
 * share matters, a KeyWatcher in the same loop records the keys that got through. Having the focus
 * and showing it are separate states: a button can stay focused while the focus is hidden, and
 * Enter then presses nothing.
 */
namespace Schoolyard.Engine.Tests;

public class KeyboardTests
{
    /// <summary>A 2x2 grid with a wide button under it, made in scrambled order so only geometry can sort them.</summary>
    private static UiScene Grid()
    {
        // D lies 4 units lower than C, so the two are not exactly level: Left from D must still
        // find C, and from Wide, D's lower edge is the nearer one.
        var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Wide", 100, 300, 320, 60);
        ui.Button(canvas, "B", 320, 100);
        ui.Button(canvas, "C", 100, 200);
        ui.Button(canvas, "A", 100, 100);
        ui.Button(canvas, "D", 320, 204);
        ui.Host.Step();
        return ui;
    }

    [Fact]
    public void Tab_moves_the_focus_in_reading_order_and_wraps_and_shift_tab_goes_back()
    {
        // Nothing is focused at first, so the first Tab lands on A. Five buttons and six taps make
        // the last one prove the wrap.
        var ui = Grid();
        var seen = new List<string?>();
        for (var i = 0; i < 6; i++)
        {
            ui.Tap(Key.Tab);
            seen.Add(ui.UI.Focused?.Name);
        }
        Assert.Equal(["A", "B", "C", "D", "Wide", "A"], seen);

        // From A, the first in order, going back must wrap to the last button, Wide.
        ui.Tap(Key.LeftShift, Key.Tab);
        Assert.Equal("Wide", ui.UI.Focused?.Name);
        Assert.True(ui.UI.FocusVisible);
    }

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("B", Key.Down, "D")]
    [InlineData("D", Key.Left, "C")]
    [InlineData("C", Key.Down, "Wide")]
    [InlineData("Wide", Key.Up, "D")]
    [InlineData("A", Key.Up, "A")]
    [InlineData("B", Key.Right, "B")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(string from, Key arrow, string to)
    {
        var ui = Grid();
        ui.Tap(Key.Tab);
        // Tabs on until the starting button has the focus. The bound of five keeps a name that is
        // never reached from looping forever; the final assertion then judges whatever was
        // focused.
        for (var i = 0; i < 5 && ui.UI.Focused?.Name != from; i++) ui.Tap(Key.Tab);

        ui.Tap(arrow);

        // Where nothing lies that way, as with Up from A or Right from B, the focus is expected to
        // stay put.
        Assert.Equal(to, ui.UI.Focused?.Name);
    }

    [Fact]
    public void The_dpad_moves_the_focus_like_the_arrows()
    {
        var ui = Grid();
        // With nothing focused yet, the first d-pad tap gives the focus to A instead of moving it,
        // unlike a keyboard arrow, which goes to the game until Tab has been used.
        ui.Tap(GamepadButton.DPadDown);
        Assert.Equal("A", ui.UI.Focused?.Name);
        ui.Tap(GamepadButton.DPadRight);
        Assert.Equal("B", ui.UI.Focused?.Name);
    }

    [Fact]
    public void Before_the_keyboard_takes_the_focus_the_arrows_are_left_to_the_game()
    {
        var ui = Grid();
        var game = ui.Loop.Add("Player", true, new KeyWatcher(Key.Left, Key.Tab)).GetComponent<KeyWatcher>()!;

        ui.Tap(Key.Left);
        Assert.Null(ui.UI.Focused);
        Assert.Equal(["Left"], game.TakeSeen());

        ui.Tap(Key.Tab);
        ui.Tap(Key.Left);
        // TakeSeen emptied the list above, so this covers both later taps: the Tab that takes the
        // focus and the Left that follows are kept from the game.
        Assert.Empty(game.TakeSeen());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_focused_button(Key key)
    {
        var ui = Grid();
        var game = ui.Loop.Add("Player", true, new KeyWatcher(key)).GetComponent<KeyWatcher>()!;
        // Two Tabs go past A to B, so a press that merely hit the first button would be noticed.
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);

        ui.Tap(key);

        Assert.Equal(["B"], ui.TakePressed());
        Assert.Empty(game.TakeSeen());
    }

    [Fact]
    public void Gamepad_a_presses_the_focused_button()
    {
        var ui = Grid();
        ui.Tap(GamepadButton.DPadDown);
        ui.Tap(GamepadButton.A);
        Assert.Equal(["A"], ui.TakePressed());
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_enter_then_presses_nothing()
    {
        var ui = Grid();
        ui.Tap(Key.Tab);
        Assert.True(ui.UI.Focused!.ShowsFocus);

        // The point lies clear of the buttons, so it is the movement itself that hides the focus.
        // The button stays focused, which is why Focused can still be read below.
        ui.In.MoveMouse(new System.Numerics.Vector2(900, 600));
        ui.Host.Step();
        ui.Tap(Key.Enter);

        Assert.False(ui.UI.FocusVisible);
        Assert.False(ui.UI.Focused!.ShowsFocus);
        Assert.Empty(ui.TakePressed());
    }

    [Fact]
    public void Alt_enter_is_the_fullscreen_key_not_a_press()
    {
        var ui = Grid();
        ui.Tap(Key.Tab);
        ui.Tap(Key.LeftAlt, Key.Enter);
        Assert.Empty(ui.TakePressed());
    }

    [Fact]
    public void The_focus_moves_off_a_button_that_is_hidden()
    {
        var ui = Grid();
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        // Kept because Focused becomes null once the button is hidden, and the button's own
        // IsFocused has to be checked too.
        var b = ui.UI.Focused!;

        b.SceneObject.SetActive(false);
        ui.Host.Step();

        Assert.False(b.IsFocused);
        Assert.Null(ui.UI.Focused);
        ui.Tap(Key.Enter);
        Assert.Empty(ui.TakePressed());
    }

    [Fact]
    public void A_key_the_interface_does_not_use_hands_the_keyboard_back_to_the_game()
    {
        var ui = Grid();
        var game = ui.Loop.Add("Player", true, new KeyWatcher(Key.W, Key.Left)).GetComponent<KeyWatcher>()!;
        ui.Tap(Key.Tab);

        // The order matters: W hides the focus, and that is what lets the following Left through
        // to the game. Left straight after Tab would be used by the interface.
        ui.Tap(Key.W);
        ui.Tap(Key.Left);

        Assert.False(ui.UI.FocusVisible);
        Assert.Equal("A", ui.UI.Focused?.Name);
        Assert.Equal(["W", "Left"], game.TakeSeen());
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var ui = Grid();
        var canvas = ui.Loop.Runtime.Find("Canvas")!;
        var dialog = UiScene.Panel(canvas, "Dialog", 600, 100, 300, 300, modal: true);
        ui.Button(dialog, "Yes", 20, 200);
        ui.Button(dialog, "No", 160, 200);
        // Hidden before a frame has run with it, so the two Tabs below still walk the grid and
        // leave the focus on B.
        dialog.SetActive(false);
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);

        dialog.SetActive(true);
        ui.Host.Step();
        Assert.Equal("Yes", ui.UI.Focused?.Name);
        // The dialog has two buttons, so two Tabs go to No and back to Yes; reaching a grid button
        // would show the focus escaping.
        ui.Tap(Key.Tab);
        ui.Tap(Key.Tab);
        Assert.Equal("Yes", ui.UI.Focused?.Name);

        // Back in the open game the arrows walk again; the first Tab shows where the focus is.
        dialog.SetActive(false);
        ui.Host.Step();
        Assert.Equal(("B", false), (ui.UI.Focused?.Name, ui.UI.FocusVisible));
        ui.Tap(Key.Tab);
        Assert.Equal(("B", true), (ui.UI.Focused?.Name, ui.UI.FocusVisible));
    }

    [Fact]
    public void A_default_focus_focuses_its_button_whenever_it_is_shown()
    {
        var ui = Grid();
        var c = ui.Loop.Runtime.Find("Canvas/C")!;
        // C is hidden before it gets the component, so that showing it is what triggers the focus.
        // Enter then works without a Tab first.
        c.SetActive(false);
        c.AddComponent(new DefaultFocus { ShowRing = true });

        c.SetActive(true);
        ui.Host.Step();

        Assert.Equal("C", ui.UI.Focused?.Name);
        Assert.True(ui.UI.Focused!.ShowsFocus);
        ui.Tap(Key.Enter);
        Assert.Equal(["C"], ui.TakePressed());
    }
}
