namespace Schoolyard.Engine;

/// <summary>
/// Marks a panel (a dialog, the pause panel): while shown, the most recently shown one is the top panel, whose
/// buttons the keyboard focus moves between and whose cancel button Esc presses.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>When set, only this panel's buttons take clicks while it is on top.</summary>
    public bool Modal = true;

    private static long shownCount;

    /// <summary>Grows with every showing, so the latest shown panel has the largest.</summary>
    [NotInScene] public long ShownOrder { get; private set; }

    public override void OnEnable() => ShownOrder = ++shownCount;
}
