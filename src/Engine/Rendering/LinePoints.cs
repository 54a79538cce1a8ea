using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>Gives the object's line renderer its points from scene data (the line's own points are set in code).</summary>
public sealed class LinePoints : Component
{
    public Vector3[] Points = [];

    public override void OnStart()
    {
        if (GetComponent<LineRenderer>() is not { } line) return;
        line.SetPositions(Points);
        line.positionCount = Points.Length;
    }
}
