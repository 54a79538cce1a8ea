namespace Schoolyard.Engine;

/// <summary>
/// Whether the window asks for multisampled edges. Auto leaves the choice to the window, which turns it off
/// where the GPU is emulated in software and it would cost several cores.
/// </summary>
public enum AntiAliasing
{
    Auto,
    Off,
    On,
}

public static class AntiAliasingSetting
{
    /// <summary>Overrides the player's choice for one run: "on", "off" or "auto".</summary>
    public const string OverrideVariable = "SCHOOLYARD_ANTIALIAS";

    /// <summary>The override's value, or null when it is unset or not one of the three words.</summary>
    public static AntiAliasing? FromEnvironment() =>
        Parse(Environment.GetEnvironmentVariable(OverrideVariable));

    public static AntiAliasing? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "on" => AntiAliasing.On,
        "off" => AntiAliasing.Off,
        "auto" => AntiAliasing.Auto,
        _ => null,
    };
}
