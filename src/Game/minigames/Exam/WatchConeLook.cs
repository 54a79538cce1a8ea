using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Shows the danger the teacher's watch cone stands for, by more than its colour: amber and plain while the
/// teacher only faces the class; once the watch is open and a standing player would be caught, a pulsing red with
/// bold bands across the wedge, the eye sign over the teacher, and a sound.
/// </summary>
public sealed class WatchConeLook : Component
{
    public QuizTeacherBehavior Teacher = null!;
    public Color Facing = new(1f, 0.75f, 0.2f, 0.3f);
    public Color Watching = new(0.95f, 0.2f, 0.15f, 0.45f);
    public Color BandColor = new(0.45f, 0.02f, 0.05f, 0.85f);

    /// <summary>Shown over the teacher while the watch is open (an eye).</summary>
    public SceneObject? Eye;

    /// <summary>Pulses a second while watching.</summary>
    public float PulseRate = 3f;

    /// <summary>Bands across the wedge while watching, at these shares of its reach.</summary>
    public float[] Bands = [0.4f, 0.62f, 0.84f];

    private SpriteRenderer? sprite;
    private readonly List<SceneObject> bands = new();
    private float time;
    private bool wasWatching;

    public override void OnEnable()
    {
        time = 0f;
        wasWatching = false;
        // The watch may have ended in the same step that hid the cone: it comes back plain.
        foreach (var b in bands) b.SetActive(false);
    }

    public override void OnStart() => MakeBands();

    public override void OnDisable()
    {
        if (Eye.IsAlive()) Eye.SetActive(false);
    }

    public override void OnLateUpdate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null || !Teacher.IsAlive()) return;
        time += GameTime.DeltaTime;
        var watching = Teacher.isChecking;
        if (watching != wasWatching)
        {
            wasWatching = watching;
            foreach (var b in bands) b.SetActive(watching);
            if (Eye.IsAlive()) Eye.SetActive(watching);
            if (watching && SoundManager.Instance.IsAlive()) SoundManager.PlayEffectIfSoundOn(SoundManager.Instance.Watching);
        }
        if (!watching)
        {
            sprite.Color = Facing;
            sprite.OutlineColor = Facing with { A = 0.9f };
            return;
        }
        var pulse = 0.5f + 0.5f * MathF.Sin(time * PulseRate * MathF.Tau);
        sprite.Color = Watching with { A = Watching.A * (0.75f + 0.25f * pulse) };
        sprite.OutlineColor = Watching with { A = 0.95f };
    }

    /// <summary>Arcs across the wedge, from one edge of the cone to the other, in the cone's own plane.</summary>
    private void MakeBands()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null || sprite.Shape != SpriteShape.Polygon || sprite.Points.Length < 3) return;
        // The wedge opens from its first point; its reach and half-angle are read off the outline.
        var apex = sprite.Points[0];
        var reach = 0f;
        var half = 0f;
        foreach (var p in sprite.Points)
        {
            var d = p - apex;
            reach = MathF.Max(reach, d.Length());
            if (d.LengthSquared() > 1e-6f) half = MathF.Max(half, MathF.Abs(MathF.Atan2(d.X, d.Y)));
        }
        const int steps = 10;
        var width = reach * 0.05f;
        foreach (var share in Bands)
        {
            var r = reach * share;
            var points = new Vector2[2 * (steps + 1)];
            for (var i = 0; i <= steps; i++)
            {
                var a = -half + 2f * half * i / steps;
                var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
                points[i] = apex + dir * (r + width);
                points[2 * steps + 1 - i] = apex + dir * (r - width);
            }
            var band = SceneObject.Create("Band", Transform);
            var s = band.AddComponent<SpriteRenderer>();
            s.Shape = SpriteShape.Polygon;
            s.Points = points;
            s.Color = BandColor;
            s.SortingOrder = sprite.SortingOrder + 1;
            band.SetActive(false);
            bands.Add(band);
        }
    }
}
