namespace Schoolyard.Engine;

/// <summary>How the walkable grid is built: its cell size and the body it keeps clear of obstacles and edges.</summary>
public sealed record NavMeshSettings
{
    public float CellSize { get; init; } = 0.25f;

    /// <summary>
    /// Obstacles are grown by this much and surface edges drawn in by it (to within half a cell), so that a path is
    /// where a body's centre may go.
    /// </summary>
    public float AgentRadius { get; init; } = 0.35f;

    /// <summary>An obstacle blocks a floor only if it reaches into this height above it (so a bridge deck does not block the street).</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The highest step between neighbouring floors that still joins them (a kerb does, a storey does not).</summary>
    public float MaxStep { get; init; } = 0.4f;
}
