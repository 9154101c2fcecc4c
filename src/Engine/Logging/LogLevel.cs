/*
 * Ranks log messages; Log compares levels with >=, so declaration order matters.
 */
namespace Nettlerun.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
