namespace Schoolyard.Engine;

/// <summary>
/// The running game's interface input (<see cref="Runtime.UI"/>): the 3D world asks <see cref="PointerOverUI"/>
/// before it acts on a click, so a click on a button or a panel never also walks the player.
/// </summary>
public static class UI
{
    private static UIInputSystem System => Runtime.Current?.UI ?? throw new InvalidOperationException("no running loop");

    public static bool PointerOverUI => System.PointerOverUI;
    public static Button? Focused => System.Focused;
    public static bool FocusVisible => System.FocusVisible;
    public static void Focus(Button? button, bool showRing = false) => System.Focus(button, showRing);
}
