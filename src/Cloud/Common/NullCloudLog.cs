/*
 * Discards every line, so services given no log need no null checks.
 */
namespace Nettlerun.Cloud;

public sealed class NullCloudLog : ICloudLog
{
    public static readonly NullCloudLog Instance = new();

    public void Write(CloudLogLevel level, string message)
    {
    }
}
