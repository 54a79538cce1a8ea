using System.Numerics;

namespace Schoolyard.Game;

/// <summary>
/// Gives a figure walked by its navigation agent its steps: while the animator's "Move" says it walks, "Speed" is
/// the agent's own ground speed, so the stride keeps pace with the feet; otherwise it stands.
/// </summary>
public sealed class WalkCycle : Component
{
    private NavMeshAgent? agent;
    private Animator? animator;

    public override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponentInChildren<Animator>();
    }

    // Only the agent's own steps count, so being put somewhere new is not a sprint.
    public override void OnLateUpdate()
    {
        if (animator is null) return;
        var walking = animator.GetFloat(CheatHandler.Move) > 0f && agent is { IsActiveAndEnabled: true };
        animator.SetFloat(PlayerParameters.Speed, walking ? new Vector2(agent!.velocity.X, agent.velocity.Z).Length() : 0f);
    }
}
