/*
 * Tests how ParticleSystem emits, moves, ages and colours its particles. Make puts a system with a
 * fixed seed on an object at (1, 2, 3) and runs one frame; the tests then start it and advance
 * time through the host, or call Simulate directly to leave the rest of the loop out. The colour
 * test needs no scene.
 */
using System.Numerics;

namespace Schoolyard.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// setUp runs before the system joins the scene, and the object is placed before the first
    /// step, so PlayOnStart already sees the test's settings and position. setUp can also replace
    /// the seed of 7.
    /// </summary>
    private static (LoopFixture F, ParticleSystem P) Make(Action<ParticleSystem>? setUp = null, Vector3? euler = null)
    {
        var f = new LoopFixture();
        var p = new ParticleSystem { Seed = 7 };
        setUp?.Invoke(p);
        var obj = f.Add("Sparks", true, p);
        obj.Transform.Position = new Vector3(1, 2, 3);
        if (euler is { } e) obj.Transform.EulerAngles = e;
        f.Host.Step();
        return (f, p);
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN,
    /// hence the clamp.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(30f, 90f)] // the object lies on its side: the cone turns with it
    [InlineData(180f, 0f)]
    public void A_burst_flies_out_within_the_cone_around_the_objects_up_at_its_speeds(float spread, float roll)
    {
        var (_, p) = Make(p => { p.Spread = spread; p.Speed = 4f; p.SpeedVariation = 0.25f; p.BurstCount = 300; p.MaxParticles = 300; },
            new Vector3(0, 0, roll));
        p.Play();

        Assert.Equal(300, p.ParticleCount);
        var up = p.Transform.Up;
        var widest = 0f;
        foreach (var q in p.Particles)
        {
            Assert.Equal(new Vector3(1, 2, 3), q.Position);
            // The variation only takes speed away: 4 * (1 - 0.25) = 3 is the slowest and 4 the
            // fastest.
            Assert.InRange(q.Velocity.Length(), 3f - 1e-4f, 4f + 1e-4f);
            widest = MathF.Max(widest, Angle(q.Velocity, up));
        }
        Assert.True(widest <= spread + 0.01f, $"a particle left at {widest} degrees");
        // Spread out, not all along the axis: the widest comes near the cone's edge.
        Assert.True(widest >= spread * 0.9f, $"the widest went only {widest} of {spread} degrees");
    }

    [Fact]
    public void Particles_fall_under_gravity_and_are_gone_after_their_lifetime()
    {
        var (f, p) = Make(p => { p.Speed = 0f; p.Gravity = 10f; p.Lifetime = 0.8f; });
        p.Play();
        f.Host.Step(50);

        // Half a second of 10 m/s² from rest: about 1.25 m down (stepped at 0.01 s, within g·t·dt).
        Assert.Equal(20, p.ParticleCount);
        foreach (var q in p.Particles) Assert.Equal(2f - 1.25f, q.Position.Y, 0.06f);
        // 50 + 29 steps make 0.79 s, just short of the 0.8 s lifetime; two more make 0.81 s, just
        // past it.
        f.Host.Step(29);
        Assert.Equal(20, p.ParticleCount);
        f.Host.Step(2);
        Assert.Equal(0, p.ParticleCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_paused_game_freezes_them_unless_they_run_on_real_time(bool unscaled, bool moves)
    {
        var (f, p) = Make(p => p.UseUnscaledTime = unscaled);
        p.Play();
        f.Runtime.Time.TimeScale = 0f;
        var before = p.Particles.ToArray();
        f.Host.Step(10);
        Assert.Equal(moves, !p.Particles.SequenceEqual(before));
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_other_ones()
    {
        // Each run builds its own fixture, so equal results come from the seed and not from shared
        // state.
        Particle[] Run(int seed)
        {
            var (f, p) = Make(p => { p.Seed = seed; p.Spread = 90f; p.Loop = true; p.Rate = 40f; });
            p.Play();
            f.Host.Step(30);
            return p.Particles.ToArray();
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void A_loop_emits_at_its_rate_until_stopped_within_its_buffer_and_allocates_nothing_as_it_runs()
    {
        var (f, p) = Make(p => { p.Loop = true; p.Rate = 100f; p.BurstCount = 10; p.Lifetime = 0.5f; p.MaxParticles = 40; });
        p.Play();
        Assert.True(p.IsPlaying);
        for (var i = 0; i < 20; i++) p.Simulate(0.01f);
        // The burst of 10 and 100 a second for 0.2 s, none old enough to go yet.
        Assert.Equal(30, p.ParticleCount);

        // Counting starts after the first 20 calls, so anything allocated once at the start is
        // left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) p.Simulate(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 100 a second living 0.5 s would come to 50, so the cap of 40 holds the count, and Emit
        // adds nothing to a full buffer.
        Assert.Equal(40, p.ParticleCount);
        p.Emit(25);
        Assert.Equal(40, p.ParticleCount);

        p.Stop();
        // 51 steps make 0.51 s, so even a particle emitted just before Stop has outlived its 0.5
        // s.
        for (var i = 0; i < 51; i++) p.Simulate(0.01f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void Play_on_start_bursts_once_without_a_loop()
    {
        var (f, p) = Make(p => { p.PlayOnStart = true; p.BurstCount = 12; });
        // Make's single step has already fired the burst, without a call to Play.
        Assert.Equal(12, p.ParticleCount);
        Assert.False(p.IsPlaying);
        f.Host.Step(10);
        Assert.Equal(12, p.ParticleCount);
    }

    /// <summary>
    /// Alpha is blended first and then faded: halfway from 1 to 0.6 is 0.8, and fading multiplies
    /// that by 1 - 0.5 to give 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, true, 0.5f, 0f, 0.5f, 0.4f)]
    [InlineData(1f, true, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, false, 0.5f, 0f, 0.5f, 0.8f)]
    public void The_colour_shifts_from_start_to_end_and_fades_out(float progress, bool fade, float r, float g, float b, float a)
    {
        var p = new ParticleSystem { StartColor = new Color(1, 0, 0, 1), EndColor = new Color(0, 0, 1, 0.6f), FadeOut = fade };
        var c = p.ColorAt(progress);
        Assert.Equal((r, g, b, a), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4)));
    }
}
