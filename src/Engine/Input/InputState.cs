using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>This frame's input and the last frame's, so that a press is seen in exactly one frame.</summary>
public sealed class InputState
{
    private InputSnapshot previous = new();
    private InputSnapshot current = new();
    private readonly HashSet<Key> claimedKeys = new();
    private readonly HashSet<MouseButton> claimedMouse = new();
    private readonly HashSet<GamepadButton> claimedPad = new();

    /// <summary>What each action is bound to (the loop hands over the host's map).</summary>
    public ActionMap Actions { get; internal set; } = new();

    /// <summary>A controls screen is waiting for a key to bind: the window's own keys (fullscreen, screenshot) hold off.</summary>
    public bool TakingBinding { get; set; }

    /// <summary>The keyboard and mouse, or the gamepad: whichever did something last.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Who holds all input (a full-screen ad, a modal dialog); the game's readers then see nothing.</summary>
    public object? CapturedBy { get; private set; }

    public void Capture(object owner) => CapturedBy = owner;

    public void Release(object owner)
    {
        if (ReferenceEquals(CapturedBy, owner)) CapturedBy = null;
    }

    /// <summary>The frame's reading: the two snapshots take turns, so a frame makes no new one.</summary>
    internal void Advance(IInputSource source)
    {
        (previous, current) = (current, previous);
        current.Clear();
        source.Poll(current);
        NoteDevice();
        // A claim lasts from the press through the frame of the release, so the release is not seen either.
        KeepHeld(claimedKeys, previous.Keys);
        KeepHeld(claimedMouse, previous.MouseButtons);
        KeepHeld(claimedPad, previous.GamepadButtons);
    }

    private static void KeepHeld<T>(HashSet<T> claimed, HashSet<T> held) where T : unmanaged, Enum
    {
        if (claimed.Count == 0) return;
        // Claims are a key or two at most: a copy on the stack of the few let go, then their removal.
        Span<T> gone = stackalloc T[claimed.Count];
        var n = 0;
        foreach (var k in claimed)
            if (!held.Contains(k)) gone[n++] = k;
        foreach (var k in gone[..n]) claimed.Remove(k);
    }

    /// <summary>
    /// Marks a press as used (the interface pressed a button with it): until it is released, the game's readers
    /// (<see cref="Input"/>) see the key as up. This state itself still reads the devices as they are.
    /// </summary>
    public void Consume(Key key) => claimedKeys.Add(key);
    public void Consume(MouseButton b) => claimedMouse.Add(b);
    public void Consume(GamepadButton b) => claimedPad.Add(b);
    public bool IsConsumed(Key key) => claimedKeys.Contains(key);
    public bool IsConsumed(MouseButton b) => claimedMouse.Contains(b);
    public bool IsConsumed(GamepadButton b) => claimedPad.Contains(b);

    // A resting stick can drift a little; only a clear push says the gamepad is in hand.
    private const float StickPush = 0.5f;

    private void NoteDevice()
    {
        var pad = false;
        foreach (var b in current.GamepadButtons)
            if (!previous.GamepadButtons.Contains(b)) pad = true;
        foreach (var kv in current.Axes)
            if (MathF.Abs(kv.Value) >= StickPush) pad = true;
        var keyboard = current.Wheel != 0f || MouseDelta.LengthSquared() > 4f;
        foreach (var k in current.Keys)
            if (!previous.Keys.Contains(k)) keyboard = true;
        foreach (var m in current.MouseButtons)
            if (!previous.MouseButtons.Contains(m)) keyboard = true;
        if (keyboard && !pad) LastDevice = InputDevice.KeyboardMouse;
        else if (pad && !keyboard) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>The first key that went down this frame, for a controls screen waiting for one; false when none did.</summary>
    public bool TryGetKeyDown(out Key key)
    {
        foreach (var k in current.Keys)
            if (k != Key.None && !previous.Keys.Contains(k)) { key = k; return true; }
        key = Key.None;
        return false;
    }

    public bool TryGetButtonDown(out GamepadButton button)
    {
        foreach (var b in current.GamepadButtons)
            if (!previous.GamepadButtons.Contains(b)) { button = b; return true; }
        button = default;
        return false;
    }

    public bool GetKey(Key key) => current.Keys.Contains(key);
    public bool GetKeyDown(Key key) => current.Keys.Contains(key) && !previous.Keys.Contains(key);
    public bool GetKeyUp(Key key) => !current.Keys.Contains(key) && previous.Keys.Contains(key);
    public bool GetMouseButton(MouseButton b) => current.MouseButtons.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => current.MouseButtons.Contains(b) && !previous.MouseButtons.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => !current.MouseButtons.Contains(b) && previous.MouseButtons.Contains(b);
    public bool GetButton(GamepadButton b) => current.GamepadButtons.Contains(b);
    public bool GetButtonDown(GamepadButton b) => current.GamepadButtons.Contains(b) && !previous.GamepadButtons.Contains(b);
    public float GetAxis(GamepadAxis axis) => current.Axes.TryGetValue(axis, out var v) ? v : 0f;
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public float MouseWheel => current.Wheel;
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in current.Keys)
                if (!previous.Keys.Contains(k)) return true;
            return false;
        }
    }
}
