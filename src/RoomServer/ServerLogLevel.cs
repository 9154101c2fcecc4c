/*
 * Severities run in ascending order, because ServerLog sends Error and above to the error stream.
 */
namespace Nettlerun.RoomServer;

public enum ServerLogLevel
{
    Info,
    Warning,
    Error,
}
