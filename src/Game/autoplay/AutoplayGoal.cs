namespace Schoolyard.Game;

/// <summary>What the autoplayer is asked to do with the level.</summary>
public enum AutoplayGoal
{
    Win,
    Lose,
}
