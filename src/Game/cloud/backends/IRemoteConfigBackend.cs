using Nettlerun.Cloud;

namespace Nettlerun.Game.Cloud;

/// <summary>The remote-configuration service as the game uses it; tests put a fake in its place.</summary>
public interface IRemoteConfigBackend
{
    /// <summary>Every fetch's result, on the main thread.</summary>
    event Action<ConfigFetchResult>? FetchCompleted;

    bool IsServicesSignedIn { get; }

    /// <summary>Initialises the game-services core and signs in to it anonymously when not yet signed in.</summary>
    Task InitializeAsync();

    /// <summary>Starts a fetch; the answer comes through <see cref="FetchCompleted"/>.</summary>
    void Fetch();

    bool GetBool(string key, bool fallback);

    string GetString(string key, string fallback);

    string GetJson(string key, string fallback);
}
