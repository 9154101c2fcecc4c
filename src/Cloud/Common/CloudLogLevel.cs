/*
 * Severity a service passes with each line to ICloudLog.Write.
 */
namespace Nettlerun.Cloud;

public enum CloudLogLevel
{
    Info,
    Warning,
    Error,
}
