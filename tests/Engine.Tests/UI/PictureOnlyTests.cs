using System.Numerics;

namespace Schoolyard.Engine.Tests;

public class PictureOnlyTests
{
    // A picture (its own image blocks) over a button behind it; inside the picture, a button with a hotkey and a
    // blocking image. The input step must not look inside the picture, the drawing must.
    private static (UiScene Ui, SceneObject Picture, Button Inside) Scene()
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        ui.Button(canvas, "Behind", 0, 0, 600, 600);
        var picture = UiScene.Box(canvas, "Picture", 100, 100, 200, 200);
        picture.AddComponent<PictureOnly>();
        var inside = ui.Button(picture, "Inside", 0, 0, 100, 100);
        inside.Hotkey = Key.M;
        UiScene.Box(picture, "Shape", 150, 150, 300, 300);
        ui.Host.Step();
        return (ui, picture, inside);
    }

    [Fact]
    public void What_is_below_it_is_drawn_but_takes_no_input()
    {
        var (ui, picture, inside) = Scene();
        var drawn = new List<string>();
        UITraversal.Walk(ui.Loop.Runtime, ui.Loop.Runtime.Screen, e => drawn.Add(e.Object.Name));
        Assert.Equal(["Canvas", "Behind", "Picture", "Inside", "Shape"], drawn);

        ui.In.MoveMouse(new Vector2(150, 150));
        ui.Host.Step();
        Assert.False(inside.IsHovered);
        // The marked object itself still blocks.
        Assert.Equal(picture, ui.UI.PointerTarget);
        ui.Click(150, 150);
        ui.Tap(Key.M);
        ui.Tap(Key.Tab);
        Assert.Empty(ui.TakePressed());
        Assert.NotEqual(inside, ui.UI.Focused);

        // The shape reaching past the picture blocks nothing there: the button behind takes the click.
        ui.Click(420, 420);
        Assert.Equal(["Behind"], ui.TakePressed());
    }

    [Fact]
    public void Switched_off_it_lets_input_in_again()
    {
        var (ui, picture, inside) = Scene();
        picture.GetComponent<PictureOnly>()!.Enabled = false;
        ui.Host.Step();

        ui.Click(150, 150);
        ui.Tap(Key.M);
        Assert.Equal(["Inside", "Inside"], ui.TakePressed());
    }
}
