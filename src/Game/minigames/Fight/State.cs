namespace Schoolyard.Game;

/// <summary>What a fighter is doing, as the fight's rules see it.</summary>
public enum State
{
    Stand = 0,
    Punch = 1,
    Kick = 2,
    Fall = 3,
}
