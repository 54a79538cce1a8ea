using System.Numerics;

namespace Schoolyard.Engine;

/// <summary>What a 2D query met; <see cref="Collider"/> is null when it met nothing.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point)
{
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
