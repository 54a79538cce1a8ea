using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// The controls screen: every action, grouped, with its two keys and its pad button. Choosing a binding (click,
/// Enter, pad A) waits for the new key or button; Esc (or pad B for a key, or a click) gives up, Delete clears
/// the binding. A binding another live action has is refused and the clash named. Changes are saved at once. The
/// list scrolls by wheel, and follows the focus when arrows, the d-pad or Tab move it past the edge. Rows above and
/// below the view sit under the header and footer, which are drawn over them; rows further out are switched off.
/// </summary>
public sealed class ControlsScreen : Component
{
    public const float RowHeight = 44f;
    public const int VisibleRows = 7;

    // Cell columns: x and width within a row.
    private static readonly (float X, float Width)[] Columns = [(470f, 150f), (630f, 150f), (790f, 150f)];
    private static readonly BindingSlot[] Slots = [BindingSlot.Key1, BindingSlot.Key2, BindingSlot.Pad];

    private static readonly Color CellColour = new(0.9f, 0.93f, 0.97f);
    private static readonly Color WaitingColour = new(1f, 0.85f, 0.35f);
    private static readonly Color Ink = new(0.12f, 0.23f, 0.34f);
    private static readonly Color Faint = new(0.55f, 0.6f, 0.66f);
    private static readonly Color Refused = new(0.8f, 0.15f, 0.12f);
    private static readonly Color Done = new(0.1f, 0.5f, 0.28f);

    /// <summary>Seconds a wait for a pad button lasts: the pad has no button left over to give up with.</summary>
    public float PadWaitSeconds = 5f;

    /// <summary>The rows' parent, placed at the top of the view.</summary>
    public SceneObject Rows = null!;
    public TextLabel Status = null!;
    public UIRect ScrollThumb = null!;

    /// <summary>The height of the scroll bar's track, in canvas units.</summary>
    public float TrackHeight = 308f;

    private readonly List<(SceneObject Row, UIRect Rect)> items = new();
    private readonly Dictionary<Button, (int Item, InputAction Action, BindingSlot Slot, TextLabel Text, Image Face)> cells = new();
    private readonly List<Button> cellOrder = new();
    private ActionMap? map;
    private int scroll = -1;
    private int shownVersion = -1;
    private Button? waitingCell;
    private Button? lastFocused;
    private long waitFrame;
    private double waitStarted;
    private long releaseFrame = -1;

    /// <summary>Whether a binding is being waited for.</summary>
    [NotInScene] public bool Waiting => waitingCell is not null;

    public int Scroll => scroll;

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    public override void OnEnable()
    {
        map = Input.Actions;
        if (items.Count == 0) Build();
        shownVersion = -1;
        ScrollTo(0);
        lastFocused = null;
        Say("Choose a binding, then press the new key or button. Esc gives up, Delete clears.", Ink);
        // Opened by a key or the pad, the focus shows at once, so the next press chooses; a click leaves it hidden.
        if (cellOrder.Count > 0) UI.Focus(cellOrder[0], showRing: !Input.Raw.GetMouseButtonUp(MouseButton.Left));
    }

    public override void OnDisable()
    {
        if (waitingCell is not null) StopWaiting();
        if (releaseFrame >= 0 && SceneObject.Runtime is not null) Input.Raw.TakingBinding = false;
        releaseFrame = -1;
    }

    public override void OnUpdate()
    {
        if (map is null) return;
        if (releaseFrame >= 0 && waitingCell is null && SceneObject.Runtime!.Time.FrameCount > releaseFrame)
        {
            releaseFrame = -1;
            Input.Raw.TakingBinding = false;
        }
        if (waitingCell is not null)
        {
            TakeBinding();
        }
        else
        {
            var wheel = Input.MouseWheel;
            if (wheel != 0f) ScrollTo(scroll - MathF.Sign(wheel));
            // A focus moved beyond the view (arrows, d-pad, Tab) brings its row into it; the wheel alone may
            // scroll the focus out of sight.
            var focused = UI.Focused;
            var moved = focused != lastFocused;
            lastFocused = focused;
            if (moved && focused is not null && cells.TryGetValue(focused, out var cell))
            {
                if (cell.Item < scroll) ScrollTo(cell.Item);
                else if (cell.Item >= scroll + VisibleRows) ScrollTo(cell.Item - VisibleRows + 1);
            }
        }
        if (shownVersion != map.Version) ShowBindings();
    }

    public void ResetToDefaults()
    {
        if (map is null) return;
        map.ResetToDefaults();
        Saved("Every control is back to its default.");
    }

    private void Build()
    {
        var group = "";
        foreach (var action in map!.All)
        {
            if (action.Group != group)
            {
                group = action.Group;
                var heading = AddItem($"Heading {group}");
                Label(heading, group, new Vector2(40f, 0f), new Vector2(420f, RowHeight), 26f, Ink, bold: true);
            }
            var row = AddItem(action.Name);
            Label(row, action.Label, new Vector2(60f, 0f), new Vector2(400f, RowHeight), 22f, Ink, bold: false);
            for (var c = 0; c < Columns.Length; c++)
            {
                var cellObj = SceneObject.Create($"{action.Name} {Slots[c]}", row.Transform);
                Place(cellObj, new Vector2(Columns[c].X, 4f), new Vector2(Columns[c].Width - 10f, RowHeight - 8f));
                var face = cellObj.AddComponent<Image>();
                face.Color = CellColour;
                face.CornerRadius = 10f;
                var text = cellObj.AddComponent<TextLabel>();
                text.FontSize = 20f;
                text.Color = Ink;
                text.Bold = true;
                text.Wrap = false;
                var button = cellObj.AddComponent<Button>();
                button.OnClick.AddListener(() => StartWaiting(button));
                cells[button] = (items.Count - 1, action, Slots[c], text, face);
                cellOrder.Add(button);
            }
        }
    }

    private SceneObject AddItem(string name)
    {
        var obj = SceneObject.Create(name, Rows.Transform);
        var rect = Place(obj, Vector2.Zero, new Vector2(1000f, RowHeight));
        items.Add((obj, rect));
        return obj;
    }

    private static UIRect Place(SceneObject obj, Vector2 at, Vector2 size)
    {
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Label(SceneObject parent, string text, Vector2 at, Vector2 size, float fontSize, Color colour, bool bold)
    {
        var obj = SceneObject.Create("Label", parent.Transform);
        Place(obj, at, size);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        label.Bold = bold;
        label.Wrap = false;
        label.Alignment = TextAlign.Left;
    }

    private void ScrollTo(int first)
    {
        first = Math.Clamp(first, 0, Math.Max(0, items.Count - VisibleRows));
        if (first == scroll) return;
        scroll = first;
        for (var i = 0; i < items.Count; i++)
        {
            var (row, rect) = items[i];
            rect.AnchoredPosition = new Vector2(0f, (i - scroll) * RowHeight);
            // Two rows above and below stay on, under the header and footer, so the focus can step onto them
            // (past a group's heading, which has nothing to focus).
            var on = i >= scroll - 2 && i <= scroll + VisibleRows + 1;
            if (row.ActiveSelf != on) row.SetActive(on);
        }
        if (ScrollThumb.IsAlive())
        {
            var share = Math.Min(1f, VisibleRows / (float)Math.Max(1, items.Count));
            var room = Math.Max(1, items.Count - VisibleRows);
            ScrollThumb.SizeDelta = ScrollThumb.SizeDelta with { Y = TrackHeight * share };
            ScrollThumb.AnchoredPosition = ScrollThumb.AnchoredPosition with { Y = (TrackHeight - TrackHeight * share) * scroll / room };
        }
    }

    private void ShowBindings()
    {
        shownVersion = map!.Version;
        foreach (var (button, cell) in cells)
        {
            var waiting = button == waitingCell;
            cell.Face.Color = waiting ? WaitingColour : CellColour;
            cell.Text.Color = waiting ? Ink : Bound(cell.Action, cell.Slot) is "—" ? Faint : Ink;
            cell.Text.Text = waiting ? (cell.Slot == BindingSlot.Pad ? "press a button" : "press a key") : Bound(cell.Action, cell.Slot);
        }
    }

    private static string Bound(InputAction action, BindingSlot slot) => slot switch
    {
        BindingSlot.Pad => action.Pad is { } p ? KeyNames.Of(p) : "—",
        _ => action.KeyIn(slot) is var k && k != Key.None ? KeyNames.Of(k) : "—",
    };

    private void StartWaiting(Button cell)
    {
        if (waitingCell is not null || !cells.TryGetValue(cell, out var c)) return;
        waitingCell = cell;
        waitFrame = SceneObject.Runtime!.Time.FrameCount;
        waitStarted = GameTime.UnscaledTime;
        releaseFrame = -1;
        // Until the key comes, nothing else hears the devices: not the buttons, not the game, not the window's keys.
        Input.Raw.Capture(this);
        Input.Raw.TakingBinding = true;
        shownVersion = -1;
        Say(c.Slot == BindingSlot.Pad
            ? $"{c.Action.Label}: press a gamepad button (Esc gives up)."
            : $"{c.Action.Label}: press a key (Esc gives up, Delete clears).", Ink);
    }

    private void StopWaiting()
    {
        waitingCell = null;
        Input.Raw.Release(this);
        // The window reads its own keys after this frame and at the start of the next: the key just bound (F12,
        // F11) must not also take a picture or go fullscreen, so they stay held off until the next update.
        releaseFrame = SceneObject.Runtime!.Time.FrameCount;
        shownVersion = -1;
    }

    private void TakeBinding()
    {
        var raw = Input.Raw;
        // The press that chose the cell is not the binding.
        if (SceneObject.Runtime!.Time.FrameCount <= waitFrame) return;
        var (_, action, slot, _, _) = cells[waitingCell!];
        var gaveUp = raw.GetKeyDown(Key.Escape) || raw.GetMouseButtonDown(MouseButton.Left) || raw.GetMouseButtonDown(MouseButton.Right)
            || (slot != BindingSlot.Pad && raw.GetButtonDown(GamepadButton.B))
            || (slot == BindingSlot.Pad && GameTime.UnscaledTime - waitStarted > PadWaitSeconds);
        if (gaveUp)
        {
            StopWaiting();
            Say($"{action.Label}: left as it was.", Ink);
            return;
        }
        if (raw.GetKeyDown(Key.Delete))
        {
            StopWaiting();
            map!.Clear(action, slot);
            Saved($"{action.Label}: {SlotName(slot)} cleared.");
            return;
        }
        if (slot == BindingSlot.Pad)
        {
            if (!raw.TryGetButtonDown(out var pad)) return;
            StopWaiting();
            if (map!.TryBind(action, pad, out var clash)) Saved($"{action.Label}: {KeyNames.Of(pad)}.");
            else RefuseFor(KeyNames.Of(pad), clash!);
            return;
        }
        if (!raw.TryGetKeyDown(out var key)) return;
        StopWaiting();
        if (map!.TryBind(action, slot, key, out var keyClash)) Saved($"{action.Label}: {KeyNames.Of(key)}.");
        else RefuseFor(KeyNames.Of(key), keyClash!);
    }

    private static string SlotName(BindingSlot slot) => slot switch
    {
        BindingSlot.Key1 => "key",
        BindingSlot.Key2 => "second key",
        _ => "gamepad button",
    };

    private void RefuseFor(string what, InputAction clash) =>
        Say($"{what} is already used by {clash.Group}: {clash.Label}. Not changed.", Refused);

    private void Saved(string what)
    {
        if (map!.Save()) Say(what, Done);
        else Say($"{what} Not saved, for this run only: {map.SaveProblem}", Refused);
    }

    private void Say(string text, Color colour)
    {
        if (!Status.IsAlive()) return;
        Status.Text = text;
        Status.Color = colour;
    }
}
