namespace Schoolyard.Game;

/// <summary>
/// The poster round: the points are stuck in order, each by walking into it. Sticking shows that point's poster
/// and hides the point; the next point is lit and the path line moved to it, and the last one completes the round.
/// The first point is lit by the level's start, as its first checkpoint.
/// </summary>
public sealed class StickerHandler : Component
{
    public static StickerHandler? Instance;

    public SceneObject[] StickPoints = [];

    /// <summary>Stickers[i] is the poster shown at StickPoints[i].</summary>
    public SceneObject[] Stickers = [];

    public EventList OnComplete = new();

    /// <summary>Heard as each poster goes up (with sound on).</summary>
    public AudioClip? StickSound;

    [NotInScene] public int currentPointIndex;

    public override void OnCreate()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    public override void OnStart()
    {
        currentPointIndex = 0;
        if (StickPoints.Length != Stickers.Length)
            Log.Warning($"{Name}: {StickPoints.Length} sticking points but {Stickers.Length} posters; the round stops at the shorter list");
    }

    public void NextSticking()
    {
        var i = currentPointIndex;
        // Past the end: the round is over (or the lists are short), and a second completion must not follow.
        if (i >= StickPoints.Length || i >= Stickers.Length) return;
        Stickers[i].SetActive(true);
        StickPoints[i].SetActive(false);
        SoundManager.PlayEffectIfSoundOn(StickSound);
        currentPointIndex++;
        if (currentPointIndex >= StickPoints.Length)
        {
            OnComplete.Invoke();
            return;
        }
        var next = StickPoints[currentPointIndex];
        next.SetActive(true);
        if (LevelHandler.Instance.IsAlive()) LevelHandler.Instance.SetNavigationTarget(next.Transform);
    }
}
