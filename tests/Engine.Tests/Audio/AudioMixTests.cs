/*
 * Checks how slider positions turn into the gain a source plays at. The first two tests use
 * AudioMix alone, through Gain for a group and the static Loudness curve under it. The last one
 * sets the mix of a running loop and reads EffectiveVolume from sources added to it.
 */
namespace Schoolyard.Engine.Tests;

public sealed class AudioMixTests
{
    [Theory]
    // master, music, effects slider positions; the gain a music source and an effect get.
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 1f, 0.0625f, 0.25f)]
    [InlineData(2f, -1f, float.NaN, 0f, 0f)]
    public void A_group_plays_at_its_slider_times_the_master_each_heard_as_its_square(float master, float music, float effects,
        float musicGain, float effectsGain)
    {
        var mix = new AudioMix { Master = master, Music = music, Effects = effects };
        // With master and music both at 0.5 the product is 0.25, and its square 0.0625. Positions
        // outside 0 to 1 count as the nearer end, so 2 acts as 1 and -1 as 0, and NaN is silent.
        Assert.Equal(musicGain, mix.Gain(AudioGroup.Music), 4);
        Assert.Equal(effectsGain, mix.Gain(AudioGroup.Effects), 4);
    }

    [Fact]
    public void Louder_slider_positions_are_never_quieter_and_the_ends_are_silence_and_full()
    {
        var gains = Enumerable.Range(0, 101).Select(p => AudioMix.Loudness(p / 100f)).ToList();
        Assert.Equal(0f, gains[0]);
        Assert.Equal(1f, gains[100]);
        Assert.All(gains.Zip(gains.Skip(1)), pair => Assert.True(pair.Second > pair.First));
    }

    [Fact]
    public void A_source_plays_at_its_own_volume_times_its_groups_gain_on_its_loop()
    {
        var loop = new LoopFixture();
        loop.Runtime.Mix.Master = 0.5f;
        loop.Runtime.Mix.Music = 1f;
        loop.Runtime.Mix.Effects = 0f;
        var obj = SceneObject.Create("Speaker");
        var music = (AudioSource)obj.AddComponent(new AudioSource { Volume = 0.8f, Group = AudioGroup.Music });
        var effect = (AudioSource)obj.AddComponent(new AudioSource { Volume = 1f });

        // 0.8 times the square of 0.5 × 1 is 0.2. The effect names no group and is silenced by the
        // effects slider at 0.
        Assert.Equal(0.2f, music.EffectiveVolume, 4);
        Assert.Equal(0f, effect.EffectiveVolume);
    }
}
