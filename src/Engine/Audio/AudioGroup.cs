namespace Schoolyard.Engine;

/// <summary>Which of the player's volume controls a source answers to, beside the master one.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}
