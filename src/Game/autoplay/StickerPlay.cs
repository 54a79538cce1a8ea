namespace Schoolyard.Game;

/// <summary>
/// Posters: sticking one is walking into its point, so the walker does the work. To lose, stop after the second
/// poster and let the clock run out.
/// </summary>
public sealed class StickerPlay : IMiniGamePlay
{
    private const int PostersBeforeGivingUp = 2;

    public string Name => "posters";

    public bool OnScreen(Seen seen) => false;

    public void Play(Seen seen, Hands hands, AutoplayGoal goal) { }

    public bool Underway(Seen seen) => Posters() > 0;

    public bool KeepsWalking(Seen seen, AutoplayGoal goal) => goal == AutoplayGoal.Win || Posters() < PostersBeforeGivingUp;

    /// <summary>Posters up on their walls so far.</summary>
    private static int Posters()
    {
        if (!StickerHandler.Instance.IsAlive()) return 0;
        var up = 0;
        foreach (var s in StickerHandler.Instance.Stickers)
            if (s.IsAlive() && s.ActiveSelf) up++;
        return up;
    }
}
