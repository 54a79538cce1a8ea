namespace Schoolyard.Game;

/// <summary>Keeps a figure in one of its held poses ("Sit", "Copy" ...) from the moment it is shown.</summary>
public sealed class HoldPose : Component
{
    public string Parameter = PlayerParameters.Sit;

    public override void OnEnable() => GetComponentInChildren<Animator>(includeInactive: true)?.SetBool(Parameter, true);
}
