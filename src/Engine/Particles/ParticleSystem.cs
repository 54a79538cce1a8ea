using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>
/// Bursts of short-lived shapes flung from the object: glass shards, a coin's sparkle, dust in a fight. They fly
/// out around the object's up axis, fall under gravity, shift from the start to the end colour and fade out.
/// Simulated on scaled time, so a paused game freezes them; the same seed gives the same particles every run.
/// </summary>
public sealed class ParticleSystem : Component
{
    public PrimitiveMesh Mesh = PrimitiveMesh.Cube;

    /// <summary>Edge (or diameter) of each particle in metres.</summary>
    public float Size = 0.15f;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Launch speed in metres per second; each particle gets up to <see cref="SpeedVariation"/> of it less.</summary>
    public float Speed = 4f;

    public float SpeedVariation = 0.5f;

    /// <summary>Half-angle in degrees of the cone of directions around the object's up: 0 a jet, 180 every way.</summary>
    public float Spread = 30f;

    /// <summary>Pull along -y in m/s².</summary>
    public float Gravity = 9.81f;

    /// <summary>Degrees per second each particle tumbles about its own random axis.</summary>
    public float Spin = 180f;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    /// <summary>On top of the colour shift, the alpha falls to 0 by the end of each life.</summary>
    public bool FadeOut = true;

    /// <summary>How many particles <see cref="Play"/> emits at once.</summary>
    public int BurstCount = 20;

    public bool PlayOnStart;

    /// <summary>After the burst, keep emitting <see cref="Rate"/> a second until <see cref="Stop"/>.</summary>
    public bool Loop;

    public float Rate = 10f;

    /// <summary>Live particles at most; emitting beyond it drops the new ones. The buffer is made once at this size.</summary>
    public int MaxParticles = 200;

    public int Seed = 1;
    public bool UseUnscaledTime;

    private Particle[] particles = [];
    private int count;
    private uint random;
    private bool seeded;
    private float owed;

    public int ParticleCount => count;

    /// <summary>Emitting on its own: true from <see cref="Play"/> with <see cref="Loop"/> until <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public override void OnUpdate()
    {
        if (SceneObject.Runtime is not { } loop) return;
        Simulate(UseUnscaledTime ? loop.Time.UnscaledDeltaTime : loop.Time.DeltaTime);
    }

    /// <summary>Emits a burst of <see cref="BurstCount"/>, and with <see cref="Loop"/> goes on emitting.</summary>
    public void Play()
    {
        Emit(BurstCount);
        IsPlaying = Loop;
        owed = 0f;
    }

    /// <summary>Stops emitting; the particles in the air live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Launches this many particles from the object now.</summary>
    public void Emit(int howMany)
    {
        if (howMany <= 0) return;
        if (particles.Length < MaxParticles) Array.Resize(ref particles, Math.Max(0, MaxParticles));
        if (!seeded)
        {
            // xorshift must not start at zero.
            random = (uint)Seed * 2654435761u | 1u;
            seeded = true;
        }
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathUtil.Deg2Rad);
        var limit = Math.Min(particles.Length, Math.Max(0, MaxParticles));
        for (var i = 0; i < howMany && count < limit; i++)
        {
            // Uniform over the cap of the sphere within the cone: cos θ uniform between cos(spread) and 1.
            var cos = 1f - Next() * (1f - cosSpread);
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            var around = Next() * MathF.Tau;
            var local = new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
            var speed = Speed * (1f - Math.Clamp(SpeedVariation, 0f, 1f) * Next());
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * speed,
                Rotation = Quaternion.CreateFromAxisAngle(RandomAxis(), Next() * MathF.Tau),
                SpinAxis = RandomAxis(),
                Age = 0f,
                Lifetime = MathF.Max(Lifetime, 1e-3f),
            };
        }
    }

    /// <summary>Advances every particle by this many seconds: the loop calls it each frame with its delta.</summary>
    public void Simulate(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        var fall = new Vector3(0f, -Gravity * deltaTime, 0f);
        var turn = Spin * MathUtil.Deg2Rad * deltaTime;
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter: the last one takes the dead one's place.
                p = particles[--count];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
            if (turn != 0f) p.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(p.SpinAxis, turn) * p.Rotation);
            i++;
        }
        if (!IsPlaying || !(Rate > 0f)) return;
        owed += Rate * deltaTime;
        var due = (int)owed;
        owed -= due;
        Emit(due);
    }

    /// <summary>The colour a particle shows this far through its life (0..1).</summary>
    public Color ColorAt(float progress)
    {
        var t = MathUtil.Clamp01(progress);
        var c = Color.Lerp(StartColor, EndColor, t);
        return FadeOut ? c with { A = c.A * (1f - t) } : c;
    }

    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) * (1f / (1 << 24));
    }

    private Vector3 RandomAxis()
    {
        var z = Next() * 2f - 1f;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
