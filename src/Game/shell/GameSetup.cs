using Schoolyard.Sdks.AdNetworks;

namespace Schoolyard.Game;

/// <summary>What the program and the tests need to run the game: the types scene files may name and the game's sounds.</summary>
public static class GameSetup
{
    /// <summary>The engine's types, the SDKs' (the ad networks' settings are a file of the game's) and the game's own.</summary>
    public static TypeRegistry CreateTypes() =>
        new([typeof(Component).Assembly, typeof(AdNetworkSettings).Assembly, typeof(GameSetup).Assembly]);

    public static AssetRegistry CreateAssets()
    {
        var assets = new AssetRegistry();
        SoundLibrary.RegisterAll(assets);
        return assets;
    }

    /// <summary>The loop's services for this game; anything not given is the engine's headless default.</summary>
    public static RuntimeServices CreateServices(ContentStore content, IPreferenceStore? preferences = null, IAudioDevice? audio = null,
        IInputSource? input = null, IPlatform? platform = null, ScreenInfo? screen = null) => new()
    {
        Content = content,
        Types = CreateTypes(),
        Assets = CreateAssets(),
        Preferences = preferences ?? new MemoryPreferenceStore(),
        Audio = audio ?? new SilentAudioDevice(),
        InputSource = input ?? new ScriptedInput(),
        Platform = platform ?? new TestPlatform(),
        Screen = screen ?? new ScreenInfo(),
    };
}
