/*
 * Checks which button a key or gamepad button presses when no pointer is used, and when the game
 * is allowed to see that key instead. Each test builds an interface with UiScene, sends input
 * through Tap, Hold or Click, and reads the pressed buttons by name from TakePressed, which also
 * empties the list. A KeyWatcher on a game object records the keys the interface did not use.
 * Layers builds the stacked panels for the cancel and capture tests.
 */
namespace Schoolyard.Engine.Tests;

public class CancelAndHotkeyTests
{
    /// <summary>
    /// A HUD with a Pause button (a cancel button on no panel) and two panels, Settings then Confirm, each with
    /// an OK button and, when asked, a cancel button "Close"; Confirm is shown last, so it is the top panel.
    /// </summary>
    private static UiScene Layers(bool settingsCancel, bool confirmCancel, bool confirmModal)
    {
        var ui = new UiScene();
        var hud = ui.Canvas();
        ui.Button(hud, "Pause", 1180, 20, 80, 80).IsCancel = true;
        var menus = ui.Canvas(1, "Menus");
        // Settings must be made before Confirm, since the later panel is the one on top. It is not
        // modal, so only Confirm can cut off what lies below.
        var settings = UiScene.Panel(menus, "Settings", 100, 100, 400, 400, modal: false);
        ui.Button(settings, "Settings OK", 20, 300);
        if (settingsCancel) ui.Button(settings, "Settings Close", 200, 300).IsCancel = true;
        var confirm = UiScene.Panel(menus, "Confirm", 600, 100, 400, 400, confirmModal);
        ui.Button(confirm, "Confirm OK", 20, 300);
        if (confirmCancel) ui.Button(confirm, "Confirm Close", 200, 300).IsCancel = true;
        ui.Host.Step();
        return ui;
    }

    /// <summary>
    /// The search runs from the top panel down to buttons on no panel. Confirm without a cancel
    /// button passes Esc on to Settings, and then to Pause. In the last case Confirm is modal and
    /// has none, so the search ends there although Settings Close and Pause exist.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "Confirm Close")]
    [InlineData(true, false, false, "Settings Close")]
    [InlineData(false, false, false, "Pause")]
    [InlineData(true, false, true, null)]
    public void Esc_presses_the_cancel_button_of_the_top_panel_that_has_one(bool settingsCancel, bool confirmCancel, bool confirmModal, string? pressed)
    {
        var ui = Layers(settingsCancel, confirmCancel, confirmModal);
        var game = ui.Loop.Add("Game", true, new KeyWatcher(Key.Escape)).GetComponent<KeyWatcher>()!;
        // The button that shows the pause keys' cap is the one they press.
        Assert.Equal(pressed, ui.Host.Runtime.UI.CancelTarget?.SceneObject.Name);

        ui.Tap(Key.Escape);

        Assert.Equal(pressed is null ? [] : [pressed], ui.TakePressed());
        // A press uses the key up; with nothing to cancel the game may take Esc itself.
        Assert.Equal(pressed is null ? ["Escape"] : [], game.TakeSeen());
    }

    [Theory]
    [InlineData(GamepadButton.B)]
    [InlineData(GamepadButton.Start)]
    public void Gamepad_b_and_start_press_the_cancel_button_too(GamepadButton button)
    {
        // With no cancel button on either panel, the press falls through to Pause.
        var ui = Layers(false, false, false);
        ui.Tap(button);
        Assert.Equal(["Pause"], ui.TakePressed());
    }

    [Fact]
    public void A_hotkey_presses_its_button_and_the_game_does_not_also_see_the_key()
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas(), "Dance", 100, 100).Hotkey = Key.Space;
        // J is bound to no button, so seeing it proves that the watcher works and that Space is
        // missing because the button used it.
        var game = ui.Loop.Add("Game", true, new KeyWatcher(Key.Space, Key.J)).GetComponent<KeyWatcher>()!;
        ui.Host.Step();

        ui.In.Hold(Key.Space);
        // Held over three frames, the key must still count as one press.
        ui.Host.Step(3);
        ui.In.Release(Key.Space);
        ui.Host.Step();
        ui.Tap(Key.J);

        Assert.Equal(["Dance"], ui.TakePressed());
        Assert.Equal(["J"], game.TakeSeen());

        // After the release the key works again. The list was emptied above, so one entry means
        // one new press.
        ui.Tap(Key.Space);
        Assert.Equal(["Dance"], ui.TakePressed());
    }

    [Fact]
    public void A_second_key_and_a_pad_button_press_the_same_button_with_no_focus_needed()
    {
        var ui = new UiScene();
        var next = ui.Button(ui.Canvas(), "Continue", 100, 100);
        (next.Hotkey, next.AltHotkey, next.PadButton) = (Key.Enter, Key.Space, GamepadButton.A);
        var other = ui.Button(ui.Canvas(), "Kick", 400, 100);
        other.PadButton = GamepadButton.Y;
        ui.Host.Step();

        ui.Tap(Key.Space);
        ui.Tap(GamepadButton.A);
        ui.Tap(Key.Enter);
        ui.Tap(GamepadButton.Y);
        // X belongs to no button and must add nothing to the list.
        ui.Tap(GamepadButton.X);

        Assert.Equal(["Continue", "Continue", "Continue", "Kick"], ui.TakePressed());
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("hidden", false)]
    [InlineData("not interactable", false)]
    [InlineData("behind a modal panel", false)]
    [InlineData("in the modal panel", true)]
    public void A_hotkey_works_only_while_its_button_can_be_pressed(string situation, bool pressed)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var parent = canvas;
        if (situation == "in the modal panel") parent = UiScene.Panel(canvas, "Dialog", 0, 0, 600, 600, modal: true);
        var button = ui.Button(parent, "Punch", 100, 100);
        button.Hotkey = Key.J;
        if (situation == "hidden") button.SceneObject.SetActive(false);
        if (situation == "not interactable") button.Interactable = false;
        // The dialog starts at x 600 while the button's corner is at 100, so it is being modal
        // that blocks the key, not lying over the button.
        if (situation == "behind a modal panel") UiScene.Panel(canvas, "Dialog", 600, 0, 300, 300, modal: true);
        ui.Host.Step();

        ui.Tap(Key.J);

        Assert.Equal(pressed ? ["Punch"] : [], ui.TakePressed());
    }

    [Fact]
    public void While_input_is_captured_the_interface_reads_nothing()
    {
        var ui = Layers(false, true, false);
        var ok = ui.Loop.Runtime.Find("Menus/Settings/Settings OK")!.GetComponent<Button>()!;
        ok.Hotkey = Key.K;
        // The capture is held in the name of this test object, and the same object has to release
        // it.
        ui.Loop.Runtime.Input.Capture(this);

        // Settings OK has its corner at 100 + 20, 100 + 300, that is 120, 400, so this point lies
        // on it. Each input that follows has something it could act on: focus, Confirm Close or
        // the hotkey K.
        ui.Click(150, 425);
        ui.Tap(Key.Tab);
        ui.Tap(Key.Enter);
        ui.Tap(Key.Escape);
        ui.Tap(Key.K);
        ui.Tap(GamepadButton.Start);
        ui.In.MoveMouse(new System.Numerics.Vector2(150, 425));
        ui.Host.Step();

        Assert.Empty(ui.TakePressed());
        Assert.Null(ui.UI.Focused);
        Assert.False(ui.UI.PointerOverUI);
        Assert.False(ok.IsHovered);

        ui.Loop.Runtime.Input.Release(this);
        // The same key now presses the button, which shows that the capture, and not the setup,
        // kept it silent.
        ui.Tap(Key.K);
        Assert.Equal(["Settings OK"], ui.TakePressed());
    }
}
