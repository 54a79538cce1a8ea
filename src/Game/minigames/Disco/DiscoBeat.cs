using System.Numerics;

namespace Schoolyard.Game;

/// <summary>Swells its object on every beat and lets it settle before the next: a speaker's cone, a sign.</summary>
public sealed class DiscoBeat : Component
{
    public float Bpm = (float)MusicLoops.DiscoBpm;

    /// <summary>How much bigger it is on the beat, as a share of its size.</summary>
    public float Amount = 0.15f;

    private Vector3 rest = Vector3.One;
    private float beats;

    public override void OnCreate() => rest = Transform.LocalScale;

    public override void OnUpdate()
    {
        beats += GameTime.DeltaTime * Bpm / 60f;
        Transform.LocalScale = rest * (1f + Amount * MathF.Exp(-6f * (beats - MathF.Floor(beats))));
    }
}
