/*
 * Measures save time and listener delay against a loose median limit, and writes p50 and p99 to
 * the test output. Both tests do one operation at a time and await it, so the samples hold latency
 * rather than throughput. Only the median is asserted; a few slow outliers cannot fail a run.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Nettlerun.Cloud.Tests;

[Collection(nameof(PerformanceTests))]
public sealed class PerformanceTests : IDisposable
{
    private readonly StoreFixture f = new();
    private readonly ITestOutputHelper output;

    public PerformanceTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The letter cycles with i, so neighbouring saves differ and a stale payload is noticed: 599 %
    /// 26 is 1, which gives 'b'.
    /// </summary>
    private static string EightKilobytes(int i) => new string((char)('a' + i % 26), 8 * 1024 - 40);

    // The bounds catch a store gone an order of magnitude slower, not a crowded machine: the bar itself is the bench's.
    [Fact]
    public async Task Saving_an_8_KB_player_document_many_times_keeps_each_save_and_stays_quick()
    {
        var times = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            // Built before the stopwatch starts, so the sample covers the save alone.
            var doc = StoreFixture.Doc(("Version", i), ("Payload", EightKilobytes(i)));
            var watch = Stopwatch.StartNew();
            await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", doc);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        var stored = (await f.Service.GetAsync(f.Alice, "PLAYER", "alice-account")).ToJsonObject()!;
        Assert.Equal(599, (int)stored["Version"]!);
        Assert.Equal(EightKilobytes(599), (string)stored["Payload"]!);
        // The first 100 samples are dropped as warm-up, which must happen before sorting or the
        // fastest would go instead. Of the 500 left, p50 is index 250 and p99 index 495.
        times = times.Skip(100).Order().ToList();
        var p50 = times[times.Count / 2];
        output.WriteLine($"8 KB save: p50 {p50:F3} ms, p99 {times[(int)(times.Count * 0.99)]:F3} ms");
        Assert.True(p50 <= 50, $"p50 {p50:F3} ms");
    }

    [Fact]
    public async Task A_listener_hears_every_commit_promptly()
    {
        var heard = new SemaphoreSlim(0);
        long heardAt = 0;
        using var registration = f.Service.ListenDocument(f.Alice, "PLAYER", "alice-account", null, _ =>
        {
            // Stamped before Release, so the time is already set when the waiting test wakes.
            heardAt = Stopwatch.GetTimestamp();
            heard.Release();
        });
        // Uses up the first snapshot's release; otherwise each later wait would be met by the
        // delivery before its own write's.
        await heard.WaitAsync(TimeSpan.FromSeconds(5));
        var delays = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            // Timed from before the write, so this bounds commit-to-delivery from above.
            var started = Stopwatch.GetTimestamp();
            await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("Version", i)));
            Assert.True(await heard.WaitAsync(TimeSpan.FromSeconds(5)));
            delays.Add(Stopwatch.GetElapsedTime(started, heardAt).TotalMilliseconds);
        }
        delays.Sort();
        var p50 = delays[delays.Count / 2];
        output.WriteLine($"listener, write start to delivery: p50 {p50:F3} ms, p99 {delays[(int)(delays.Count * 0.99)]:F3} ms");
        Assert.True(p50 <= 50, $"p50 {p50:F3} ms");
    }
}
