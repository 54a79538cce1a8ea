namespace Schoolyard.Engine;

/// <summary>
/// Every action the game reads, with its bindings. Defaults are the game's controls as shipped; the player's changes
/// are kept in a controls file of their own (<see cref="ControlsFile"/>). Two actions may not share a key or pad
/// button when both can be live at once: the same group, a global action against anything, or two groups that run
/// together (walking goes on during the interface and in the fight).
/// </summary>
public sealed class ActionMap
{
    public const string Moving = "Moving";
    public const string Interface = "Interface";
    public const string Chat = "Chat";
    public const string Exam = "Exam";
    public const string Colouring = "Colouring";
    public const string Dance = "Dance-off";
    public const string Fight = "Fight";
    public const string Sling = "Sling";

    // Groups live at the same time besides each with itself and the global actions.
    private static readonly (string, string)[] LiveTogether = [(Moving, Interface), (Moving, Fight)];

    private readonly List<InputAction> actions = new();
    private readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);

    public ActionMap()
    {
        Add("walk.up", Moving, "Walk forward", Key.W, Key.Up);
        Add("walk.down", Moving, "Walk back", Key.S, Key.Down);
        Add("walk.left", Moving, "Walk left", Key.A, Key.Left);
        Add("walk.right", Moving, "Walk right", Key.D, Key.Right);
        Add("press", Interface, "Press the focused button", Key.Enter, Key.Space, GamepadButton.A);
        Add("pause", Interface, "Pause / back", Key.Escape, Key.None, GamepadButton.Start, global: true);
        Add("map", Interface, "Town map", Key.M, Key.None, GamepadButton.Back, global: true);
        Add("fullscreen", Interface, "Fullscreen", Key.F11, Key.None, null, global: true);
        Add("screenshot", Interface, "Screenshot", Key.F12, Key.None, null, global: true);
        Add("chat.next", Chat, "Next line", Key.Enter, Key.Space, GamepadButton.A);
        Add("exam.cheat", Exam, "Cheat", Key.C, Key.None, GamepadButton.X);
        Add("exam.back", Exam, "Back to the desk", Key.B, Key.None, GamepadButton.Y);
        for (var i = 1; i <= 9; i++)
            Add($"colouring.swatch{i}", Colouring, $"Colour {i}", Key.Digit0 + i, Key.None);
        Add("dance.tap", Dance, "Dance", Key.Space, Key.None, GamepadButton.A);
        Add("fight.punch", Fight, "Punch", Key.J, Key.None, GamepadButton.X);
        Add("fight.kick", Fight, "Kick", Key.L, Key.None, GamepadButton.Y);
        Add("sling.throw", Sling, "Throw", Key.K, Key.None, GamepadButton.A);
        Add("sling.up", Sling, "Aim up", Key.Up, Key.None);
        Add("sling.down", Sling, "Aim down", Key.Down, Key.None);
        Add("sling.left", Sling, "Aim left", Key.Left, Key.None);
        Add("sling.right", Sling, "Aim right", Key.Right, Key.None);
    }

    /// <summary>In the order the controls screen lists them, grouped.</summary>
    public IReadOnlyList<InputAction> All => actions;

    /// <summary>Bumped by every change, so a reader can notice one without comparing every binding.</summary>
    public int Version { get; private set; }

    /// <summary>Where <see cref="Save"/> writes; null keeps the changes for this run only (tests, a read-only folder).</summary>
    public string? FilePath { get; set; }

    /// <summary>Why the last save failed, or null.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Writes the bindings to <see cref="FilePath"/>; false (with <see cref="SaveProblem"/>) when it could not.</summary>
    public bool Save()
    {
        SaveProblem = FilePath is null ? null : ControlsFile.Save(this, FilePath);
        return SaveProblem is null;
    }

    public InputAction? Find(string name) => byName.GetValueOrDefault(name);

    public InputAction this[string name] =>
        byName.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no input action named '{name}'");

    /// <summary>Whether two actions can be live in the same moment, so must not share a key or pad button.</summary>
    public static bool CanClash(InputAction a, InputAction b)
    {
        if (a == b) return false;
        if (a.Group == b.Group || a.Global || b.Global) return true;
        foreach (var (x, y) in LiveTogether)
            if ((a.Group == x && b.Group == y) || (a.Group == y && b.Group == x)) return true;
        return false;
    }

    /// <summary>The live-together action already using the key, if any.</summary>
    public InputAction? ClashFor(InputAction action, Key key)
    {
        if (key == Key.None) return null;
        foreach (var other in actions)
            if (other.Uses(key) && CanClash(action, other)) return other;
        return null;
    }

    public InputAction? ClashFor(InputAction action, GamepadButton pad)
    {
        foreach (var other in actions)
            if (other.Pad == pad && CanClash(action, other)) return other;
        return null;
    }

    /// <summary>Puts the key in a key slot; refused (and the clashing action given) when a live-together action has it.</summary>
    public bool TryBind(InputAction action, BindingSlot slot, Key key, out InputAction? clash)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("a key goes in a key slot", nameof(slot));
        clash = ClashFor(action, key);
        if (clash is not null) return false;
        var otherSlot = slot == BindingSlot.Key1 ? action.Key2 : action.Key1;
        // The same key in both slots says nothing more; moving it is what the player meant.
        if (otherSlot == key && key != Key.None)
        {
            if (slot == BindingSlot.Key1) action.Key2 = action.Key1;
            else action.Key1 = action.Key2;
        }
        if (slot == BindingSlot.Key1) action.Key1 = key;
        else action.Key2 = key;
        Version++;
        return true;
    }

    public bool TryBind(InputAction action, GamepadButton pad, out InputAction? clash)
    {
        clash = ClashFor(action, pad);
        if (clash is not null) return false;
        action.Pad = pad;
        Version++;
        return true;
    }

    /// <summary>Leaves the slot unbound.</summary>
    public void Clear(InputAction action, BindingSlot slot)
    {
        switch (slot)
        {
            case BindingSlot.Key1: action.Key1 = Key.None; break;
            case BindingSlot.Key2: action.Key2 = Key.None; break;
            default: action.Pad = null; break;
        }
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var a in actions) a.Reset();
        Version++;
    }

    /// <summary>Sets all of an action's bindings at once, unchecked: a loaded file, checked as a whole afterwards.</summary>
    internal void Set(InputAction action, Key key1, Key key2, GamepadButton? pad)
    {
        action.Key1 = key1;
        action.Key2 = key2 == key1 ? Key.None : key2;
        action.Pad = pad;
        Version++;
    }

    /// <summary>
    /// A changed action that clashes with another, and what it clashes with; null when the map is sound. The
    /// defaults never clash, so putting back each one named here ends with a sound map.
    /// </summary>
    internal (InputAction Changed, InputAction With, string What)? FindClash()
    {
        foreach (var a in actions)
        {
            if (a.IsDefault) continue;
            foreach (var b in actions)
            {
                if (!CanClash(a, b)) continue;
                if (a.Key1 != Key.None && b.Uses(a.Key1)) return (a, b, a.Key1.ToString());
                if (a.Key2 != Key.None && b.Uses(a.Key2)) return (a, b, a.Key2.ToString());
                if (a.Pad is { } p && b.Pad == p) return (a, b, p.ToString());
            }
        }
        return null;
    }

    private void Add(string name, string group, string label, Key key1, Key key2, GamepadButton? pad = null, bool global = false)
    {
        var action = new InputAction(name, group, label, global, key1, key2, pad);
        actions.Add(action);
        byName.Add(name, action);
    }
}
