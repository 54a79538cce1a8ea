using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>A walkable parallelogram on the ground plane (x, z as Vector2 X, Y) at one height.</summary>
/// <param name="HalfU">From the centre to the middle of one side.</param>
/// <param name="HalfV">From the centre to the middle of the other side.</param>
internal readonly record struct SurfaceFootprint(string Name, Vector2 Center, Vector2 HalfU, Vector2 HalfV, float Top);
