namespace Schoolyard.Engine.Tests;

public sealed class AudioClipTests
{
    [Fact]
    public async Task A_clip_made_from_a_function_makes_its_sound_once_when_first_asked_and_every_asker_gets_that_one()
    {
        var made = 0;
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip(() =>
        {
            Interlocked.Increment(ref made);
            gate.Wait(TimeSpan.FromSeconds(10));
            return new float[22050];
        }, 44100);
        Assert.Equal(0, made);

        // A worker preparing it and the game playing it at the same moment: the second waits for the first.
        var askers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => clip.Samples)).ToArray();
        SpinWait.SpinUntil(() => made > 0, TimeSpan.FromSeconds(10));
        gate.Set();
        var heard = await Task.WhenAll(askers);

        Assert.Equal(1, made);
        Assert.All(heard, samples => Assert.Same(heard[0], samples));
        Assert.Equal(0.5f, clip.Length);
    }
}
