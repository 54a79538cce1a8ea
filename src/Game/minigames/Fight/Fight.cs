namespace Schoolyard.Game;

/// <summary>The two fighters of one fight, handed to <see cref="FightHandler.StartFight"/>.</summary>
public sealed class Fight : Component
{
    public Fighter Player = null!;
    public Fighter Opponent = null!;
}
