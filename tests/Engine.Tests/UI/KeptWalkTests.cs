using System.Numerics;

namespace Schoolyard.Engine.Tests;

/// <summary>
/// The interface's input keeps what its last walk over the shown elements found while nothing is switched, moved
/// between parents, or given or relieved of a component. Each kind of change to a panel lying over a button, made
/// after the interface has stood still for a while, must be taken up by the very next click.
/// </summary>
public class KeptWalkTests
{
    [Theory]
    [InlineData("nothing", "")]
    [InlineData("the cover switched off", "Play")]
    [InlineData("its holder switched off", "Play")]
    [InlineData("its image switched off", "Play")]
    [InlineData("its image no longer blocking", "Play")]
    [InlineData("its image destroyed", "Play")]
    [InlineData("the cover destroyed", "Play")]
    [InlineData("the cover moved aside", "Play")]
    [InlineData("the cover grown smaller", "Play")]
    [InlineData("the cover put under the button", "Play")]
    [InlineData("a button put on the cover", "Cover")]
    [InlineData("its canvas sorted below the button's", "Play")]
    [InlineData("the button's canvas switched off", "")]
    [InlineData("a new cover over the uncovered button", "")]
    [InlineData("a hidden cover shown", "")]
    [InlineData("its holder's picture-only mark switched off", "Cover")]
    public void A_change_after_the_interface_stood_still_is_taken_up_by_the_next_click(string change, string pressed)
    {
        var ui = new UiScene();
        var canvas = ui.Canvas();
        var button = ui.Button(canvas, "Play", 100, 100, 200, 80);
        var upper = ui.Canvas(1, "Upper");
        var holder = UiScene.Box(upper, "Holder", 0, 0, 1280, 720, image: false);
        var cover = UiScene.Box(holder, "Cover", 50, 50, 400, 300);
        if (change is "a new cover over the uncovered button" or "a hidden cover shown") cover.SetActive(false);
        var mark = change.Contains("picture-only") ? holder.AddComponent<PictureOnly>() : null;
        if (mark is not null) cover.AddComponent<Button>().OnClick.AddListener(() => ui.Pressed.Add("Cover"));
        ui.Host.Step(5);

        switch (change)
        {
            case "the cover switched off": cover.SetActive(false); break;
            case "its holder switched off": holder.SetActive(false); break;
            case "its image switched off": cover.GetComponent<Image>()!.Enabled = false; break;
            case "its image no longer blocking": cover.GetComponent<Image>()!.BlocksPointer = false; break;
            case "its image destroyed": SceneObject.Destroy(cover.GetComponent<Image>()!); break;
            case "the cover destroyed": SceneObject.Destroy(cover); break;
            case "the cover moved aside": cover.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(700, 50); break;
            case "the cover grown smaller": cover.GetComponent<UIRect>()!.SizeDelta = new Vector2(40, 40); break;
            case "the cover put under the button": cover.Transform.SetParent(button.Transform, keepWorld: false); break;
            case "a button put on the cover": cover.AddComponent<Button>().OnClick.AddListener(() => ui.Pressed.Add("Cover")); break;
            case "its canvas sorted below the button's": upper.GetComponent<Canvas>()!.SortOrder = -1; break;
            case "the button's canvas switched off": canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "a hidden cover shown": cover.SetActive(true); break;
            case "its holder's picture-only mark switched off":
                // Drawn only, the cover lets the click through to the button below it at first.
                ui.Click(150, 130);
                Assert.Equal(["Play"], ui.TakePressed());
                mark!.Enabled = false;
                break;
            case "a new cover over the uncovered button":
                // First the button is pressed as it stands, then a new cover comes over it.
                ui.Click(150, 130);
                Assert.Equal(["Play"], ui.TakePressed());
                UiScene.Box(canvas, "Cover2", 50, 50, 400, 300);
                break;
        }

        // What is destroyed goes at the end of the frame.
        if (change.Contains("destroyed")) ui.Host.Step();
        ui.Click(150, 130);

        Assert.Equal(pressed == "" ? [] : [pressed], ui.TakePressed());
    }
}
