namespace Nettlerun.Cloud;

/// <summary>The one clock the cloud layer reads; the game hands in its own so tests can set time.</summary>
public interface ICloudClock
{
    DateTime UtcNow { get; }
}
