namespace Schoolyard.Engine;

/// <summary>
/// Marks a collider as a body part of a ragdolled character: whose it is and which of its ragdoll's parts. The
/// character's <see cref="Ragdoll"/> puts one on every collider of its figure when it is created.
/// </summary>
public sealed class RagdollPart : Component
{
    /// <summary>The character's root object, the one that carries the <see cref="Ragdoll"/>.</summary>
    [NotInScene] public SceneObject Root { get; internal set; } = null!;

    [NotInScene] public Ragdoll Ragdoll { get; internal set; } = null!;

    /// <summary>The part of the ragdoll this collider moves with, an index into <see cref="Ragdoll.PartNames"/>.</summary>
    [NotInScene] public int Index { get; internal set; }
}
