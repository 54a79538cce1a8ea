namespace Schoolyard.Game;

/// <summary>
/// Colours the teacher's watch cone by the danger it stands for: amber while the teacher only faces the class,
/// a pulsing red once the watch is open and a standing player would be caught.
/// </summary>
public sealed class WatchConeLook : Component
{
    public QuizTeacherBehavior Teacher = null!;
    public Color Facing = new(1f, 0.75f, 0.2f, 0.3f);
    public Color Watching = new(0.95f, 0.2f, 0.15f, 0.45f);

    /// <summary>Pulses a second while watching.</summary>
    public float PulseRate = 3f;

    private SpriteRenderer? sprite;
    private float time;

    public override void OnEnable() => time = 0f;

    public override void OnLateUpdate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null || !Teacher.IsAlive()) return;
        time += GameTime.DeltaTime;
        if (!Teacher.isChecking)
        {
            sprite.Color = Facing;
            sprite.OutlineColor = Facing with { A = 0.9f };
            return;
        }
        var pulse = 0.5f + 0.5f * MathF.Sin(time * PulseRate * MathF.Tau);
        sprite.Color = Watching with { A = Watching.A * (0.75f + 0.25f * pulse) };
        sprite.OutlineColor = Watching with { A = 0.95f };
    }
}
