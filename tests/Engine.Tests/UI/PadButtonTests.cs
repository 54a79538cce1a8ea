/*
 * Checks that a gamepad button assigned to an interface button presses it through whole frames,
 * once per hold, and that the game is kept from seeing that press. Each test assigns PadButton and
 * steps a frame before the pad is touched, then compares the names TakePressed returns.
 */
namespace Schoolyard.Engine.Tests;

/// <summary>A button's gamepad button presses it as its hotkey does, under the same conditions.</summary>
public class PadButtonTests
{
    [Theory]
    [InlineData("shown", GamepadButton.X, true)]
    [InlineData("another pad button", GamepadButton.Y, false)]
    [InlineData("hidden", GamepadButton.X, false)]
    [InlineData("not interactable", GamepadButton.X, false)]
    [InlineData("behind a modal panel", GamepadButton.X, false)]
    public void A_pad_button_presses_its_button_only_while_it_can_be_pressed(string situation, GamepadButton pressedOnPad, bool pressed)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var button = ui.Button(canvas, "Cheat", 100, 100);
        button.PadButton = GamepadButton.X;
        if (situation == "hidden") button.SceneObject.SetActive(false);
        if (situation == "not interactable") button.Interactable = false;
        // The panel starts at x 600, well away from the button at (100, 100), so it is being modal
        // that stops the press, not lying over the button.
        if (situation == "behind a modal panel") UiScene.Panel(canvas, "Dialog", 600, 0, 300, 300, modal: true);
        ui.Host.Step();

        ui.Tap(pressedOnPad);

        Assert.Equal(pressed ? ["Cheat"] : [], ui.TakePressed());
    }

    [Fact]
    public void A_held_pad_button_presses_once_and_the_game_does_not_see_it()
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas(), "Back", 100, 100).PadButton = GamepadButton.Y;
        var game = ui.Loop.Add("Game", true, new PadWatcher()).GetComponent<PadWatcher>()!;
        ui.Host.Step();

        // The button stays down for three frames, so a press repeated per frame would give "Back"
        // three times.
        ui.In.Hold(GamepadButton.Y);
        ui.Host.Step(3);
        ui.In.Release(GamepadButton.Y);
        ui.Host.Step();

        Assert.Equal(["Back"], ui.TakePressed());
        Assert.Equal(0, game.Seen);
    }

    private sealed class PadWatcher : Component
    {
        /// <summary>
        /// Counts the frames in which the game sees Y go down; zero means the interface used it up.
        /// </summary>
        public int Seen;

        public override void OnUpdate()
        {
            if (Input.GetButtonDown(GamepadButton.Y)) Seen++;
        }
    }
}
