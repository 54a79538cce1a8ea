namespace Schoolyard.Game.Tests;

/// <summary>The controls screen on the main menu, driven by keys and the pad through the scripted devices.</summary>
public class ControlsScreenTests
{
    private sealed record Screen(GameHost Game, ControlsScreen Controls, ActionMap Map)
    {
        public ScriptedInput In => Game.Host.Input!;

        public void Tap(Key key)
        {
            In.Tap(key);
            Game.Host.Step(2);
        }

        public void Tap(GamepadButton button)
        {
            In.Tap(button);
            Game.Host.Step(2);
        }

        /// <summary>The focused cell's text, as shown.</summary>
        public string FocusedCell => UI.Focused!.GetComponent<TextLabel>()!.Text;
    }

    private static Screen Open()
    {
        var game = new GameHost();
        game.Load(GameConstants.Splash);
        game.Load(GameConstants.MainMenu);
        game.Host.Step();
        game.Host.Input!.Tap(Key.C);
        game.Host.Step(2);
        var controls = game.Runtime.Find("Canvas/ControlsPanel")!.GetComponent<ControlsScreen>()!;
        Assert.True(controls.IsActiveAndEnabled, "C opens the controls screen");
        return new Screen(game, controls, game.Runtime.Input.Actions);
    }

    [Fact]
    public void Enter_on_a_cell_then_a_key_binds_it_and_a_taken_key_is_refused_with_its_owner_named()
    {
        var s = Open();
        using var _ = s.Game;
        Assert.Equal("W", s.FocusedCell);

        s.Tap(Key.Enter);
        Assert.True(s.Controls.Waiting);
        Assert.Equal("press a key", s.FocusedCell);
        s.Tap(Key.I);
        Assert.False(s.Controls.Waiting);
        Assert.Equal((Key.I, "I"), (s.Map["walk.up"].Key1, s.FocusedCell));

        s.Tap(Key.Enter);
        s.Tap(Key.S);
        Assert.Equal(Key.I, s.Map["walk.up"].Key1);
        Assert.Contains("already used by Moving: Walk back", s.Controls.Status.Text);

        // The window's own keys hold off through the frame a key is taken and the start of the next, so a
        // refused F12 takes no picture either.
        s.Tap(Key.Enter);
        s.In.Tap(Key.F12);
        s.Game.Host.Step();
        Assert.Equal((false, true), (s.Controls.Waiting, s.Game.Runtime.Input.TakingBinding));
        s.Game.Host.Step();
        Assert.False(s.Game.Runtime.Input.TakingBinding);
        Assert.Contains("used by Interface: Screenshot", s.Controls.Status.Text);

        // Esc gives up the wait and leaves the screen open; the next Esc closes it.
        s.Tap(Key.Enter);
        s.Tap(Key.Escape);
        Assert.Equal((false, Key.I), (s.Controls.Waiting, s.Map["walk.up"].Key1));
        Assert.True(s.Controls.IsActiveAndEnabled);
        s.Tap(Key.Escape);
        Assert.False(s.Controls.IsActiveAndEnabled);
    }

    [Fact]
    public void The_pad_binds_its_column_and_the_list_scrolls_to_follow_the_focus_down_to_the_last_row_and_reset()
    {
        var s = Open();
        using var _ = s.Game;
        // Right twice: the pad column of the first row.
        s.Tap(GamepadButton.DPadRight);
        s.Tap(GamepadButton.DPadRight);
        s.Tap(GamepadButton.A);
        Assert.Equal("press a button", s.FocusedCell);
        s.Tap(GamepadButton.DPadUp);
        Assert.Equal(GamepadButton.DPadUp, s.Map["walk.up"].Pad);

        for (var i = 0; i < 40 && !UI.Focused!.SceneObject.Name.StartsWith("sling.right"); i++) s.Tap(GamepadButton.DPadDown);
        var focused = UI.Focused!;
        Assert.StartsWith("sling.right", focused.SceneObject.Name);
        Assert.True(s.Controls.Scroll > 0, "the list scrolled");
        Assert.True(UILayout.RectOf(focused.SceneObject, s.Game.Runtime.Screen).Y
            < UILayout.RectOf(s.Game.Runtime.Find("Canvas/ControlsPanel/Card/Footer")!, s.Game.Runtime.Screen).Y, "the focused row shows above the footer");

        // Below the last row come the footer's buttons.
        s.Tap(GamepadButton.DPadDown);
        Assert.Contains(UI.Focused!.SceneObject.Name, new[] { "Reset", "Close" });
        s.Tap(Key.R);
        Assert.All(s.Map.All, a => Assert.True(a.IsDefault, a.Name));
    }
}
