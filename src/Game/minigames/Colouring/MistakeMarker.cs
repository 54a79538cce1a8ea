namespace Schoolyard.Game;

/// <summary>
/// After a picture is judged wrong, shows where: every part painted otherwise than its model blinks a thick outline,
/// red then white, so it reads on a part of any colour, in real time, so it goes on behind the result banner while
/// the game is frozen.
/// </summary>
public sealed class MistakeMarker : Component
{
    public DrawingHandler Handler = null!;

    public Color MarkColor = new(0.95f, 0.1f, 0.12f);

    /// <summary>The outline between the red beats.</summary>
    public Color FlashColor = Color.White;
    public float MarkWidth = 0.18f;

    /// <summary>Blinks a second.</summary>
    public float BlinkRate = 3f;

    private readonly List<(SpriteRenderer Part, float Width, Color Color)> marked = new();
    private double since;

    /// <summary>Marks the parts that are wrong now; wired to the drawing's OnLose.</summary>
    public void ShowMistakes()
    {
        Unmark();
        foreach (var part in DrawingHandler.WrongParts(Handler.FishPainting))
            marked.Add((part, part.OutlineWidth, part.OutlineColor));
        since = GameTime.UnscaledTime;
        Blink();
    }

    [NotInScene] public IReadOnlyList<SpriteRenderer> Marked => marked.Select(m => m.Part).ToList();

    public override void OnUpdate()
    {
        if (marked.Count > 0) Blink();
    }

    private void Blink()
    {
        // Red for the first half of each beat, from the moment the verdict came.
        var red = (GameTime.UnscaledTime - since) * BlinkRate % 1.0 < 0.5;
        foreach (var (part, _, _) in marked)
        {
            if (!part.IsAlive()) continue;
            part.OutlineWidth = MarkWidth;
            part.OutlineColor = red ? MarkColor : FlashColor;
        }
    }

    private void Unmark()
    {
        foreach (var (part, width, color) in marked)
            if (part.IsAlive()) (part.OutlineWidth, part.OutlineColor) = (width, color);
        marked.Clear();
    }
}
