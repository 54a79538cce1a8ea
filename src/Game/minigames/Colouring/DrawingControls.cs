namespace Schoolyard.Game;

/// <summary>
/// The colouring page's desktop manners: the first arrow press highlights a part (the interface's focus moves on
/// from there, and Enter or A paints it), the brush sits on the highlighted part while the keys are in use, and
/// the system pointer is hidden over the picture, where the brush stands for it.
/// </summary>
public sealed class DrawingControls : Component
{
    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    public DrawingHandler Handler = null!;

    /// <summary>The part key the first arrow press gives the focus to.</summary>
    public Button FirstPart = null!;

    public override void OnLateUpdate()
    {
        if (Handler.isGameFinised)
        {
            Screen.CursorHidden = false;
            return;
        }
        // Until Tab has shown the focus, the interface leaves the arrows to the game: here they start the highlight.
        if (!UI.FocusVisible && Arrows.Any(Input.GetKeyDown) && FirstPart.IsActiveAndEnabled)
        {
            foreach (var key in Arrows) Input.Consume(key);
            UI.Focus(FirstPart, showRing: true);
        }
        if (UI.FocusVisible && UI.Focused?.GetComponent<ScreenPin>() is { Target: { } at } && Handler.Brush.IsAlive())
            Handler.Brush.Transform.Position = at.Position with { Z = Handler.Postion.Z };
        Screen.CursorHidden = OverPicture();
    }

    public override void OnDisable()
    {
        if (SceneObject.Runtime is not null) Screen.CursorHidden = false;
    }

    private bool OverPicture()
    {
        if (SceneObject.Runtime is not { } runtime || UI.PointerOverUI || !Handler.drawingCamera.IsAlive()) return false;
        if (Camera.Main != Handler.drawingCamera) return false;
        var p = Input.MousePosition;
        return p.X >= 0 && p.Y >= 0 && p.X < runtime.Screen.Width && p.Y < runtime.Screen.Height;
    }
}
