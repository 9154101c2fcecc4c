/*
 * Reads the system's UTC time; TestStore uses it when given no clock.
 */
namespace Nettlerun.Cloud;

public sealed class SystemCloudClock : ICloudClock
{
    public static readonly SystemCloudClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
