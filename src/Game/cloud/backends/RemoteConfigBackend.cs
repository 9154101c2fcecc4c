using Nettlerun.Cloud;
using Nettlerun.Engine;

namespace Nettlerun.Game.Cloud;

/// <summary>The cloud layer's remote configuration: a document in the store with a cached copy on disk.</summary>
public sealed class RemoteConfigBackend : IRemoteConfigBackend
{
    private readonly RemoteConfigService service;

    public RemoteConfigBackend(RemoteConfigService service)
    {
        this.service = service;
    }

    public event Action<ConfigFetchResult>? FetchCompleted
    {
        add => service.FetchCompleted += value;
        remove => service.FetchCompleted -= value;
    }

    public bool IsServicesSignedIn => service.IsServicesSignedIn;

    public Task InitializeAsync() => service.InitializeAsync();

    public void Fetch() => _ = FetchLogged();

    public bool GetBool(string key, bool fallback) => service.GetBool(key, fallback);

    public string GetString(string key, string fallback) => service.GetString(key, fallback);

    public string GetJson(string key, string fallback) => service.GetJson(key, fallback);

    private async Task FetchLogged()
    {
        try
        {
            await service.FetchAsync();
        }
        catch (Exception ex)
        {
            // The service reports store failures through its result; anything else would otherwise vanish.
            Log.Error("Remote configuration fetch failed: " + ex.Message);
        }
    }
}
