/*
 * Checks how a slider turns keys, pointer positions and values set in code into a value in its
 * range and on a step. The tests with input share Scene, which puts the slider on the same object
 * as a button, so they also check that using it does not press that button. Changes come through
 * OnValueChanged into a list, whose exact contents show when no notification was due.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests;

public sealed class SliderTests
{
    /// <summary>A 0..100 slider in steps of 10 at (100, 100), 200 wide, with a button beside it and its changes written down.</summary>
    private static (UiScene Ui, Slider Slider, List<float> Changes) Scene(float start = 50)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var panel = UiScene.Panel(canvas, "Dialog", 0, 0, 1280, 720, modal: true);
        var button = ui.Button(panel, "Volume", 100, 100, 200, 40);
        var fill = UiScene.Box(button.SceneObject, "Fill", 0, 0, 200, 40).GetComponent<Image>()!;
        var slider = (Slider)button.SceneObject.AddComponent(new Slider { Min = 0, Max = 100, Step = 10, Fill = fill });
        ui.Button(panel, "Below", 100, 200);
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(() => changes.Add(slider.Value));
        // The listener is already attached, so the exact lists in the tests also prove that
        // setting the start value does not notify.
        slider.SetValueWithoutNotify(start);
        ui.Host.Step();
        return (ui, slider, changes);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_a_step_within_its_range_and_up_and_down_still_move_the_focus()
    {
        var (ui, slider, changes) = Scene(start: 90);
        ui.Tap(Key.Tab);
        Assert.Equal("Volume", ui.UI.Focused?.SceneObject.Name);

        // From 90 the first Right gives 100; the second is held at Max and notifies nobody. The
        // two taps to the left give 90 and 80, so four taps make three changes.
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        ui.Tap(GamepadButton.DPadLeft);
        ui.Tap(Key.Left);

        Assert.Equal([100f, 90f, 80f], changes);
        Assert.Equal(0.8f, slider.Fill!.FillAmount, 3);
        Assert.Equal("Volume", ui.UI.Focused?.SceneObject.Name);
        ui.Tap(Key.Down);
        Assert.Equal("Below", ui.UI.Focused?.SceneObject.Name);
        Assert.Empty(ui.TakePressed());
    }

    [Fact]
    public void A_press_sets_the_value_under_the_pointer_and_a_drag_follows_it_past_the_ends()
    {
        var (ui, slider, changes) = Scene();
        // x 150 is a quarter of the way along the 200 wide slider from x 100, which is 25. That
        // lies midway between two steps and is expected to go up to 30.
        ui.In.MoveMouse(new Vector2(150, 120));
        ui.In.Hold(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(30f, slider.Value);

        // The pointer has left the slider in both directions, but the held drag still counts: past
        // the right end gives Max, and x 20 gives Min.
        ui.In.MoveMouse(new Vector2(500, 300));
        ui.Host.Step();
        Assert.Equal(100f, slider.Value);
        ui.In.MoveMouse(new Vector2(20, 120));
        ui.Host.Step();
        ui.In.Release(MouseButton.Left);
        ui.Host.Step();

        Assert.Equal([30f, 100f, 0f], changes);
        Assert.Empty(ui.TakePressed());
    }

    [Theory]
    [InlineData(0f, 100f, 10f, 47f, 50f)]
    [InlineData(90f, 150f, 10f, 200f, 150f)]
    [InlineData(90f, 150f, 10f, -3f, 90f)]
    [InlineData(0f, 1f, 0f, 0.333f, 0.333f)]
    [InlineData(0f, 100f, 10f, float.NaN, 0f)]
    public void A_value_set_in_code_is_kept_in_range_and_on_a_step(float min, float max, float step, float set, float expected)
    {
        // Needs no scene. 47 goes to the nearest step, 50; 200 and -3 stop at the ends of 90..150;
        // a step of 0 leaves 0.333 as it is; NaN ends at 0, which is Min here.
        var slider = new Slider { Min = min, Max = max, Step = step };
        slider.SetValueWithoutNotify(set);
        Assert.Equal(expected, slider.Value, 4);
    }
}
