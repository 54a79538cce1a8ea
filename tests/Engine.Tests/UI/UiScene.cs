using System.Numerics;

namespace Schoolyard.Engine.Tests;

/// <summary>
/// A headless loop with interface objects built in code: canvases with no scaler (canvas units are pixels on the
/// 1280x720 pretend screen) and boxes placed by their top-left corner. Every button press is written down.
/// </summary>
public sealed class UiScene
{
    public UiScene()
    {
        Loop = new LoopFixture();
        // A window reads the pointer as the origin until its first event, and that first jump is not a move.
        Host.Step();
        In.MoveMouse(new Vector2(1, 1));
        Host.Step();
    }

    public LoopFixture Loop { get; }
    public HeadlessHost Host => Loop.Host;
    public ScriptedInput In => Host.Input!;
    public UIInputSystem UI => Loop.Runtime.UI;
    public List<string> Pressed { get; } = new();

    public SceneObject Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var obj = SceneObject.Create(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An element at (x, y) of its parent's rectangle, with an Image unless told otherwise.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var obj = SceneObject.Create(name, parent.Transform);
        obj.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, AnchoredPosition = new(x, y), SizeDelta = new(w, h) });
        if (image) obj.AddComponent(new Image());
        return obj;
    }

    public Button Button(SceneObject parent, string name, float x, float y, float w = 100, float h = 50)
    {
        var button = Box(parent, name, x, y, w, h).AddComponent<Button>();
        button.OnClick.AddListener(() => Pressed.Add(name));
        return button;
    }

    public static SceneObject Panel(SceneObject parent, string name, float x, float y, float w, float h, bool modal)
    {
        var obj = Box(parent, name, x, y, w, h);
        obj.AddComponent(new UIPanel { Modal = modal });
        return obj;
    }

    public void Click(float x, float y)
    {
        In.Click(new Vector2(x, y));
        Host.Step(2);
    }

    /// <summary>Down for a frame, then up for a frame, so the next tap is a fresh press.</summary>
    public void Tap(Key key)
    {
        In.Tap(key);
        Host.Step(2);
    }

    /// <summary>A chord such as Shift+Tab: the modifier held around one tap.</summary>
    public void Tap(Key modifier, Key key)
    {
        In.Hold(modifier);
        In.Tap(key);
        Host.Step();
        In.Release(modifier);
        Host.Step();
    }

    public void Tap(GamepadButton button)
    {
        In.Hold(button);
        Host.Step();
        In.Release(button);
        Host.Step();
    }

    public List<string> TakePressed()
    {
        var copy = Pressed.ToList();
        Pressed.Clear();
        return copy;
    }
}
