namespace Schoolyard.Engine;

/// <summary>What a host hands to the loop: its devices, its store and where the content lives.</summary>
public sealed class RuntimeServices
{
    public IPreferenceStore Preferences { get; init; } = new MemoryPreferenceStore();
    public IAudioDevice Audio { get; init; } = new SilentAudioDevice();
    public IInputSource InputSource { get; init; } = new ScriptedInput();
    public IPlatform Platform { get; init; } = new TestPlatform();
    public ScreenInfo Screen { get; init; } = new();
    public ContentStore? Content { get; init; }
    public TypeRegistry Types { get; init; } = TypeRegistry.ForEngine();
    public AssetRegistry Assets { get; init; } = new();

    /// <summary>The player's bindings; the defaults unless the host loaded the controls file.</summary>
    public ActionMap Controls { get; init; } = new();
}
