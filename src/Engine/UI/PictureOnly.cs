namespace Schoolyard.Engine;

/// <summary>
/// What lies below its object is picture only (a map's shapes and markers): the interface's input step does not go
/// down there, so nothing under it is hovered, clicked, focused or pressed by a key, and nothing there blocks the
/// pointer; it is still drawn. The object itself takes input as usual. A picture of a hundred shapes would otherwise
/// be looked through every frame for buttons it never holds.
/// </summary>
public sealed class PictureOnly : Component
{
}
