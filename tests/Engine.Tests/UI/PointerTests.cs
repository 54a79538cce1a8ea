/*
 * Checks how the pointer finds its element and how that decides presses, button looks and what the
 * world sees of the mouse. Each test builds a small UiScene, steps a frame so that it is taken up,
 * then moves, holds, releases or clicks at screen positions. UiScene collects the names of pressed
 * buttons, and TakePressed hands them over. Gestures are spelled out as separate moves and frames
 * where the path between press and release matters.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests;

public class PointerTests
{
    [Theory]
    [InlineData("nothing over it", true)]
    [InlineData("a panel image over it", false)]
    [InlineData("a text label over it", true)]
    [InlineData("a decoration that does not block", true)]
    [InlineData("its own icon over it", true)]
    [InlineData("a higher canvas's panel over it", false)]
    [InlineData("a lower canvas's panel under it", true)]
    [InlineData("an earlier sibling under it", true)]
    public void The_topmost_element_under_the_pointer_takes_the_click(string layout, bool pressed)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        // Siblings made later lie on top, so this box has to be made before the button to end up
        // under it.
        if (layout == "an earlier sibling under it") UiScene.Box(canvas, "Under", 0, 0, 400, 400);
        var button = ui.Button(canvas, "Play", 100, 100, 200, 80);
        switch (layout)
        {
            case "a panel image over it":
                UiScene.Box(canvas, "Panel", 50, 50, 400, 300);
                break;
            case "a text label over it":
                // Made without an image, so the text is all that covers the button, and text does
                // not stop the click.
                UiScene.Box(canvas, "Caption", 50, 50, 400, 300, image: false).AddComponent(new TextLabel { Text = "hello" });
                break;
            case "a decoration that does not block":
                UiScene.Box(canvas, "Glow", 50, 50, 400, 300).GetComponent<Image>()!.BlocksPointer = false;
                break;
            case "its own icon over it":
                // A child of the button covering (110, 110) to (170, 170), so it lies under the
                // click at (150, 130); a hit on it counts for the button that holds it.
                UiScene.Box(button.SceneObject, "Icon", 10, 10, 60, 60);
                break;
            case "a higher canvas's panel over it":
            case "a lower canvas's panel under it":
                // Made after the button's canvas, so scene order alone would put it on top.
                var other = ui.Canvas(layout.Contains("higher") ? 1 : -1, "Other");
                UiScene.Box(other, "Panel", 50, 50, 400, 300);
                break;
        }
        ui.Host.Step();

        ui.Click(150, 130);

        Assert.Equal(pressed ? ["Play"] : [], ui.TakePressed());
        // True in every layout: whatever lies on top there, the button or its cover, the pointer
        // is over something that blocks.
        Assert.True(ui.UI.PointerOverUI);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_where_an_element_blocks()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        UiScene.Box(canvas, "Panel", 100, 100, 200, 200);
        ui.Host.Step();

        ui.In.MoveMouse(new Vector2(150, 150));
        ui.Host.Step();
        Assert.True(ui.UI.PointerOverUI);
        Assert.Equal("Panel", ui.UI.PointerTarget?.Name);

        ui.In.MoveMouse(new Vector2(600, 500));
        ui.Host.Step();
        Assert.False(ui.UI.PointerOverUI);
        Assert.Null(ui.UI.PointerTarget);
    }

    [Fact]
    public void A_round_button_is_not_hit_beside_its_circle()
    {
        var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), "Jump", 100, 100, 100, 100);
        // Half the side length turns the 100x100 square into a circle of radius 50 around (150,
        // 150).
        button.GetComponent<Image>()!.CornerRadius = 50;
        ui.Host.Step();

        // Both points lie inside the square. (104, 104) is about 65 from the centre and misses;
        // (150, 104) is 46 away and hits, so exactly one press is expected.
        ui.Click(104, 104);
        ui.Click(150, 104);

        Assert.Equal(["Jump"], ui.TakePressed());
    }

    [Fact]
    public void A_modal_panel_lets_only_its_own_buttons_take_clicks_and_holds_the_pointer_everywhere()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Outside", 0, 0);
        var dialog = UiScene.Panel(canvas, "Dialog", 400, 200, 400, 300, modal: true);
        ui.Button(dialog, "Yes", 20, 200);
        ui.Host.Step();

        // Over the Outside button, which the dialog does not cover. The click presses nothing, yet
        // the pointer counts as over the interface, as it does at (900, 650), where no element was
        // placed.
        ui.Click(50, 25);
        Assert.True(ui.UI.PointerOverUI);
        ui.Click(900, 650);
        Assert.True(ui.UI.PointerOverUI);
        // Yes sits at (20, 200) inside the dialog at (400, 200), so its corner is at (420, 400) on
        // the screen.
        ui.Click(450, 425);
        Assert.Equal(["Yes"], ui.TakePressed());

        // The same click as the first one now goes through, which shows that the modal flag alone
        // had stopped it.
        dialog.GetComponent<UIPanel>()!.Modal = false;
        ui.Click(50, 25);
        Assert.Equal(["Outside"], ui.TakePressed());
    }

    [Theory]
    [InlineData("release over it", true)]
    [InlineData("drag out, release outside", false)]
    [InlineData("press outside, drag in, release over it", false)]
    [InlineData("press, drag out and back, release over it", true)]
    public void A_click_presses_only_when_released_over_the_button_it_began_on(string gesture, bool pressed)
    {
        var ui = new UiScene();
        ui.Button(ui.Canvas(), "Play", 100, 100, 200, 80);
        ui.Host.Step();
        var over = new Vector2(150, 130);
        var outside = new Vector2(600, 500);

        // The gesture's wording picks the steps, so a new row must use these same phrases. For
        // "press, drag out and back", both moves below run.
        ui.In.MoveMouse(gesture.StartsWith("press outside") ? outside : over);
        ui.In.Hold(MouseButton.Left);
        ui.Host.Step();
        // Each move gets a frame of its own; without it the interface would not see the pointer
        // leave before it came back.
        if (gesture.Contains("drag out")) { ui.In.MoveMouse(outside); ui.Host.Step(); }
        if (gesture.Contains("drag in") || gesture.Contains("back")) { ui.In.MoveMouse(over); ui.Host.Step(); }
        ui.In.Release(MouseButton.Left);
        ui.Host.Step();

        Assert.Equal(pressed ? ["Play"] : [], ui.TakePressed());
    }

    [Fact]
    public void The_look_follows_hover_hold_and_interactable()
    {
        var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), "Play", 100, 100, 200, 80);
        ui.Host.Step();
        Assert.Equal(ButtonState.Normal, button.State);

        ui.In.MoveMouse(new Vector2(150, 130));
        ui.Host.Step();
        Assert.Equal((true, ButtonState.Highlighted), (button.IsHovered, button.State));

        ui.In.Hold(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal((true, ButtonState.Pressed), (button.IsPressed, button.State));

        // The mouse button is still held here: leaving the element is enough to end both the hover
        // and the pressed look.
        ui.In.MoveMouse(new Vector2(600, 500));
        ui.Host.Step();
        Assert.Equal((false, false, ButtonState.Normal), (button.IsHovered, button.IsPressed, button.State));
        ui.In.Release(MouseButton.Left);

        // Disabled must win over Highlighted, so the pointer is put back over the button before
        // looking.
        button.Interactable = false;
        ui.In.MoveMouse(new Vector2(150, 130));
        ui.Host.Step();
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void A_button_that_is_not_interactable_never_presses()
    {
        var ui = new UiScene();
        var button = ui.Button(ui.Canvas(), "Locked", 100, 100);
        button.Interactable = false;
        button.Hotkey = Key.L;
        ui.Host.Step();

        // Tries the ways to press in turn: pointer, hotkey, focus with Enter, and a direct call
        // from code. Press itself has to refuse as well, since it goes through no input.
        ui.Click(150, 125);
        ui.Tap(Key.L);
        ui.Tap(Key.Tab);
        ui.Tap(Key.Enter);
        button.Press();

        Assert.Empty(ui.TakePressed());
    }

    [Fact]
    public void A_press_that_begins_over_the_interface_is_not_seen_by_the_world()
    {
        var ui = new UiScene();
        UiScene.Box(ui.Canvas(), "Panel", 0, 0, 300, 300);
        var world = ui.Loop.Add("World", true, new MouseWatcher()).GetComponent<MouseWatcher>()!;
        ui.Host.Step();

        // Inside the panel, so neither the press nor its release may reach the world.
        ui.Click(100, 100);
        Assert.Empty(world.Seen);

        ui.Click(600, 500);
        // Seen was still empty after the first click, so these two entries come from the second
        // one, outside the panel.
        Assert.Equal(["down", "up"], world.Seen);
    }

    /// <summary>The world's click-to-walk, as far as it reads the mouse.</summary>
    private sealed class MouseWatcher : Component
    {
        public List<string> Seen { get; } = new();

        public override void OnUpdate()
        {
            // Down is checked before up, so a press and release within one frame would still be
            // listed in that order.
            if (Input.GetMouseButtonDown(MouseButton.Left)) Seen.Add("down");
            if (Input.GetMouseButtonUp(MouseButton.Left)) Seen.Add("up");
        }
    }
}
