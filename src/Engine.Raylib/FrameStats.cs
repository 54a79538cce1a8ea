namespace Schoolyard.Engine.Raylib;

/// <summary>Counts from the last drawn frame, for the debug overlay and the benchmark.</summary>
internal sealed class FrameStats
{
    public int DrawCalls;
    public int Objects;
    public int Renderers;
    public int Bodies;
    public int Particles;

    public void Reset() => DrawCalls = Objects = Renderers = Bodies = Particles = 0;
}
