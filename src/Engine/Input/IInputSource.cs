namespace Schoolyard.Engine;

/// <summary>Polled once a frame by the loop: the window's devices, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Writes what the devices hold now into a snapshot the loop keeps and hands back cleared each frame.</summary>
    void Poll(InputSnapshot into);
}
