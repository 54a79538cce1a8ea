/*
 * Marks an Anim as a start or end sequence; an unset Type reads as Start, the zero value.
 */
namespace Schoolyard.Game;

public enum AnimType
{
    Start = 0,
    End = 1,
}
