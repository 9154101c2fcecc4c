/*
 * Supplies a UTC time that moves only when a test sets or advances it.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class FakeClock : ICloudClock
{
    public DateTime UtcNow { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => UtcNow += by;
}
