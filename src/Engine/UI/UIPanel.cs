namespace Schoolyard.Engine;

/// <summary>
/// Marks a panel (a dialog, the pause panel). Of the shown panels, the most recently shown is the top one: Esc
/// presses its cancel button. A modal one on top keeps clicks, the keyboard focus and hotkeys to its own buttons.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>When set, only this panel's buttons take input while it is the top modal panel.</summary>
    public bool Modal = true;

    private static long shownCount;

    /// <summary>Grows with every showing, so the latest shown panel has the largest.</summary>
    [NotInScene] public long ShownOrder { get; private set; }

    public override void OnEnable() => ShownOrder = Interlocked.Increment(ref shownCount);
}
