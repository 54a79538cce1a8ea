namespace Schoolyard.Game;

/// <summary>The animator parameter names the player's code and its figure share.</summary>
public static class PlayerParameters
{
    public const string Speed = "Speed";
    public const string Sit = "Sit";
    public const string Copy = "Copy";
    public const string Dance = "Dance";
    public const string Punch = "Punch";
    public const string Kick = "Kick";
    public const string Throw = "Throw";
}
