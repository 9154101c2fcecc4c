using Nettlerun.Cloud;

namespace Nettlerun.Game.Core;

/// <summary>
/// The cloud layer's view of the game's one clock: it reads <see cref="TimeManager.Clock"/> at each call, so a
/// clock set for a test also dates the store's writes and the analytics lines.
/// </summary>
public sealed class CloudClockBridge : ICloudClock
{
    public static readonly CloudClockBridge Instance = new();

    private CloudClockBridge()
    {
    }

    public DateTime UtcNow => TimeManager.UtcNow;
}
