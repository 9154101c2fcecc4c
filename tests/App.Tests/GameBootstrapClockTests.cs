/*
 * Checks that the cloud asks TimeManager for the time at each use and does not keep the clock it
 * was opened with.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.App.Tests;

public sealed class GameBootstrapClockTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-clock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The clock is static and would otherwise stay fixed for later tests.
        TimeManager.Clock = SystemClock.Instance;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task The_cloud_reads_the_game_clock_even_when_a_test_sets_it_after_start()
    {
        var settings = AppSettings.Load(Path.Combine(folder, AppSettings.FileName), _ => null);
        using var cloud = GameBootstrap.OpenCloud(settings, folder, out _);
        // Set after the cloud is opened on purpose: a clock captured at opening would fail both
        // checks below.
        TimeManager.Clock = new ManualClock(new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc));

        cloud.Analytics.LogEvent("clock_probe");

        Assert.Contains("2031-05-06T07:08:09", File.ReadAllText(cloud.Analytics.FilePath));
        Assert.Equal(new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc), await cloud.Documents.GetServerTimeAsync());
    }
}
