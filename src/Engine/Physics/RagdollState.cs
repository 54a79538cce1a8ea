namespace Schoolyard.Engine;

public enum RagdollState
{
    /// <summary>The animation poses the figure; the ragdoll has no bodies in the world.</summary>
    Animated,

    /// <summary>The figure lies where its parts' bodies put it.</summary>
    Ragdolled,

    /// <summary>Easing from where it lay back into the animated pose.</summary>
    GettingUp,
}
