namespace Schoolyard.Game.Tests;

public sealed class SingletonTests
{
    [Fact]
    public void TheSoundManagerAndTheAnalyticsWrapperSurviveSceneLoadsAsTheOnlyInstances()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        var sound = SoundManager.Instance;
        var analytics = PluginHandler.Instance;

        game.Load(GameConstants.MainMenu);

        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(analytics, PluginHandler.Instance);
        Assert.True(sound.IsAlive() && sound.Source.IsAlive() && sound.MainSource.IsAlive());
        Assert.True(analytics.IsAlive());
        Assert.Single(game.Runtime.FindObjectsOfType<SoundManager>());
        Assert.Single(game.Runtime.FindObjectsOfType<PluginHandler>());
    }

    [Fact]
    public void ASecondInstanceIsNotRegisteredButADestroyedOneCountsAsNone()
    {
        using var game = new GameHost();
        game.Load(GameConstants.Splash);
        var sound = SoundManager.Instance!;
        var analytics = PluginHandler.Instance!;

        game.Load(GameConstants.Splash);
        Assert.Equal(2, game.Runtime.FindObjectsOfType<SoundManager>().Count());
        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(analytics, PluginHandler.Instance);

        SceneObject.Destroy(sound.SceneObject);
        game.Host.Step();
        game.Load(GameConstants.Splash);
        Assert.True(SoundManager.Instance.IsAlive());
        Assert.NotSame(sound, SoundManager.Instance);
        Assert.True(PluginHandler.Instance.IsAlive());
        Assert.NotSame(analytics, PluginHandler.Instance);
    }
}
