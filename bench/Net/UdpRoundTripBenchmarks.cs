using BenchmarkDotNet.Attributes;
using Nettlerun.Bench.Core;
using Nettlerun.RoomServer;

namespace Nettlerun.Bench.Net;

/// <summary>
/// A remote call's round trip through a room server over UDP on loopback; bar: p50 at most 1 ms. Trips run back
/// to back, faster than a member may send, so this server's per-peer rate is raised; the round-trip console mode
/// paces its trips under the default rate instead.
/// </summary>
[Config(typeof(BenchConfig))]
public class UdpRoundTripBenchmarks
{
    private UdpRoundTrip trip = null!;

    [GlobalSetup]
    public void Setup() => trip = new UdpRoundTrip(new RoomServerOptions { MessagesPerSecond = 1_000_000, RateBurst = 1_000_000 });

    [GlobalCleanup]
    public void Cleanup() => trip.Dispose();

    [Benchmark(Description = "UDP loopback call round trip (all via server)")]
    public double RoundTrip() => trip.Trip();
}
