namespace Schoolyard.Game;

/// <summary>
/// How the player likes the follow camera to handle: how fast the mouse and the right stick turn it, whether up
/// and down are swapped, and whether it moves calmly. Every <see cref="ThirdPersonCamera"/> reads <see cref="Current"/>.
/// </summary>
public sealed record CameraHandling(float Sensitivity = 1f, bool InvertY = false, bool ReduceMotion = false)
{
    public static CameraHandling Current { get; set; } = new();
}
