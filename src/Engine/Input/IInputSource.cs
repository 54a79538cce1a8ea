namespace Schoolyard.Engine;

/// <summary>Polled once a frame by the loop: the window's devices, or a test's script.</summary>
public interface IInputSource
{
    InputSnapshot Poll();
}
