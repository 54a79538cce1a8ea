using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Each time its object is switched on, grows it from nothing to its own size over <see cref="Duration"/> seconds
/// of game time, going a little past full size before settling: a poster slapped onto a wall.
/// </summary>
public sealed class PopIn : Component
{
    public float Duration = 0.25f;

    /// <summary>How far past full size it swings; 0 grows straight to it.</summary>
    public float Overshoot = 1.7f;

    // Not quite nothing: a zero scale has no inverse for the lighting's normals.
    private const float Smallest = 1e-3f;

    private Vector3 fullScale = Vector3.One;
    private float elapsed;
    private bool growing;

    [NotInScene] public bool Growing => growing;

    public override void OnCreate() => fullScale = Transform.LocalScale;

    public override void OnEnable()
    {
        elapsed = 0f;
        growing = Duration > 0f;
        Transform.LocalScale = fullScale * (growing ? Smallest : 1f);
    }

    public override void OnUpdate()
    {
        if (!growing) return;
        // A frozen world (the last poster ends the level at once) would keep it a speck for good: show it whole.
        if (GameTime.TimeScale <= 0f) elapsed = Duration;
        elapsed += GameTime.DeltaTime;
        var t = MathUtil.Clamp01(elapsed / Duration);
        Transform.LocalScale = fullScale * MathF.Max(Smallest, Ease(t, Overshoot));
        if (t >= 1f)
        {
            Transform.LocalScale = fullScale;
            growing = false;
        }
    }

    /// <summary>Eases out past 1 and back: 0 at the start, 1 at the end, a little over in between.</summary>
    public static float Ease(float t, float overshoot)
    {
        var u = t - 1f;
        return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u;
    }
}
