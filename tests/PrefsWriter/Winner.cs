using Schoolyard.Engine;

namespace Schoolyard.PrefsWriter;

/// <summary>Wins once a frame: one more level unlocked and the cash that goes with it, written one after the other.</summary>
public sealed class Winner : Component
{
    public const int CashPerWin = 100;

    public override void OnUpdate()
    {
        var won = Prefs.GetInt("Unlocked") + 1;
        Prefs.SetInt("Unlocked", won);
        Prefs.SetInt("Cash", Prefs.GetInt("Cash") + CashPerWin);
    }
}
