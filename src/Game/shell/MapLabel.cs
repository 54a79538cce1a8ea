namespace Schoolyard.Game;

/// <summary>A place's name, written on the town map where its object stands.</summary>
public sealed class MapLabel : Component
{
    public string Text = "";
}
