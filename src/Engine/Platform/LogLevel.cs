/*
 * Ranks log messages by rising severity; Log compares levels with >=, so their order matters.
 */
namespace Schoolyard.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
