using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The autoplayer's hands on the devices: a gamepad stick, the mouse and the keys, all through the scripted input
/// source, so the game receives exactly what a person's devices would send.
/// </summary>
public sealed class Hands
{
    private readonly ScriptedInput input;
    // Room for every action's name from the start, so a first press late in a run does not grow it.
    private readonly Dictionary<string, double> lastTime = new(16);

    public Hands(ScriptedInput input) => this.input = input;

    /// <summary>Lets go of the stick; each frame the walker pushes it again if it still wants to walk.</summary>
    public void Rest()
    {
        input.SetAxis(GamepadAxis.LeftX, 0f);
        input.SetAxis(GamepadAxis.LeftY, 0f);
    }

    /// <summary>Pushes the left stick: x right, y forward, each -1..1.</summary>
    public void Stick(Vector2 push)
    {
        input.SetAxis(GamepadAxis.LeftX, push.X);
        input.SetAxis(GamepadAxis.LeftY, push.Y);
    }

    public void Click(Vector2 pixel) => input.Click(pixel);

    public void Tap(Key key) => input.Tap(key);

    /// <summary>True at most once per interval of real time for the named action: a person does not press twice a frame.</summary>
    public bool Ready(string action, double now, double interval)
    {
        if (lastTime.TryGetValue(action, out var last) && now - last < interval) return false;
        lastTime[action] = now;
        return true;
    }
}
