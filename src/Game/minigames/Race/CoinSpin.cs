namespace Schoolyard.Game;

/// <summary>Turns a coin about the vertical and bobs it, on game time, so a pause holds it still.</summary>
public sealed class CoinSpin : Component
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 180f;

    /// <summary>Metres up and down of the bob, and bobs a second.</summary>
    public float Bob = 0.12f;
    public float BobRate = 0.8f;

    private System.Numerics.Vector3 rest;
    private float angle;
    private float phase;

    public override void OnStart() => rest = Transform.LocalPosition;

    public override void OnUpdate()
    {
        var dt = GameTime.DeltaTime;
        angle = (angle + Speed * dt) % 360f;
        phase += dt * BobRate * 2f * MathF.PI;
        Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, angle * MathUtil.Deg2Rad);
        Transform.LocalPosition = rest + new System.Numerics.Vector3(0f, Bob * MathF.Sin(phase), 0f);
    }
}
