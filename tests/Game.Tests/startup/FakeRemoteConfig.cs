/*
 * Serves configuration from a dictionary and lets a test choose how a fetch turns out. Fetch
 * records its count and frame at once, then posts FetchCompleted to the synchronization context,
 * so the result arrives after the call has returned. Values can be read at any time, whether or
 * not a fetch has taken place.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>Remote configuration with set values and a chosen origin per fetch (remote once the queue is empty).</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigBackend
{
    /// <summary>
    /// Store a bool for GetBool and a string for the other getters; another type makes the cast
    /// throw. A missing key gives the caller's fallback.
    /// </summary>
    public Dictionary<string, object> Values { get; } = new();

    public Queue<ConfigOrigin> Origins { get; } = new();

    public bool FailInitialize { get; set; }

    public int Fetches { get; private set; }

    /// <summary>
    /// Holds the frame number of each fetch, so a test can measure the delays between them.
    /// </summary>
    public List<int> FetchFrames { get; } = new();

    public event Action<ConfigFetchResult>? FetchCompleted;

    public bool IsServicesSignedIn => true;

    /// <summary>
    /// Fails through the returned task and does not throw at the call, so the caller meets the
    /// error when it awaits.
    /// </summary>
    public Task InitializeAsync()
        => FailInitialize ? Task.FromException(new CloudException(CloudErrorCode.Unavailable, "services core offline")) : Task.CompletedTask;

    /// <summary>
    /// Must run where a synchronization context is current, as the completion is posted there. The
    /// origin is taken from the queue now, so results keep the order of the fetches.
    /// </summary>
    public void Fetch()
    {
        Fetches++;
        FetchFrames.Add(Nettlerun.Engine.EngineRuntime.Current.Time.FrameCount);
        var origin = Origins.Count > 0 ? Origins.Dequeue() : ConfigOrigin.Remote;
        var context = SynchronizationContext.Current!;
        context.Post(_ => FetchCompleted?.Invoke(new ConfigFetchResult(origin)), null);
    }

    public bool GetBool(string key, bool fallback) => Values.TryGetValue(key, out var v) ? (bool)v : fallback;

    public string GetString(string key, string fallback) => Values.TryGetValue(key, out var v) ? (string)v : fallback;

    public string GetJson(string key, string fallback) => Values.TryGetValue(key, out var v) ? (string)v : fallback;
}
