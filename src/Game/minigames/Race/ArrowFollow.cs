using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Carries the race's arrow along with the runner: it floats above the ground a little ahead of them, on the side
/// of the point it leads to, bobbing gently, so it stays in view whichever way the camera looks. The arrow's
/// <see cref="ArrowPoint"/> on the same object does the turning.
/// </summary>
public sealed class ArrowFollow : Component
{
    public Transform? Target;

    /// <summary>Metres out from the runner towards the destination.</summary>
    public float Ahead = 1.4f;

    /// <summary>Metres above the runner's feet.</summary>
    public float Height = 2.2f;

    /// <summary>Metres up and down of the bob, and bobs a second.</summary>
    public float Bob = 0.08f;
    public float BobRate = 1.2f;

    private ArrowPoint? arrow;
    private float phase;

    public override void OnStart() => arrow = GetComponent<ArrowPoint>();

    // After the runner has moved this frame, so the arrow never lags a step behind.
    public override void OnLateUpdate()
    {
        if (!Target.IsAlive()) return;
        phase += GameTime.DeltaTime * BobRate * 2f * MathF.PI;
        var at = Target.Position;
        var towards = Vector3.Zero;
        if (arrow?.Destination is { } d && d.IsAlive())
        {
            var flat = new Vector3(d.Position.X - at.X, 0f, d.Position.Z - at.Z);
            if (flat.LengthSquared() > 1e-4f) towards = Vector3.Normalize(flat);
        }
        Transform.Position = at + towards * Ahead + new Vector3(0f, Height + Bob * MathF.Sin(phase), 0f);
    }
}
