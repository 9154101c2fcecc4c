using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The one way the game initialises and fetches remote configuration and reads its keys. Every fetch result
/// reaches every subscriber of <see cref="FetchCompleted"/>, whoever asked for it.
/// </summary>
public static class RemoteConfigs
{
    public const string AppLiveKey = "app_live";
    public const string AppVersionKey = "app_version";
    public const string MaintenanceUrlKey = "maintenance_url";
    public const string HotTimeStartTimeKey = "hot_time_start_time";
    public const string HotTimeEndTimeKey = "hot_time_end_time";
    public const string DailyRewardDataKey = "daily_reward_data";
    public const string DailyResetTimeKey = "daily_reset_time";

    private static IRemoteConfigBackend? backend;

    /// <summary>The (empty) user attributes of every fetch.</summary>
    public struct userAttribute { }

    /// <summary>The (empty) app attributes of every fetch.</summary>
    public struct appAttribute { }

    public static event Action<ConfigFetchResult>? FetchCompleted;

    internal static void Attach(IRemoteConfigBackend? next)
    {
        if (backend is not null) backend.FetchCompleted -= Relay;
        backend = next;
        if (backend is not null) backend.FetchCompleted += Relay;
        // The hot-time window is read from the fetched values; without a service there is none.
        BuffTimeManager.RemoteString = next is null ? static _ => null : static key => GetString(key);
    }

    /// <summary>Initialises the game-services core and signs in to it when not yet signed in; throws when either fails.</summary>
    public static async Task InitializeRemoteConfigAsync()
    {
        var target = backend ?? throw new InvalidOperationException("remote configuration is not configured");
        await target.InitializeAsync();
        Log.Info("> Initialize Remote Config");
    }

    /// <summary>Starts a fetch; without a service the result comes at once with the default origin.</summary>
    public static void FetchRemoteConfiguration()
    {
        Log.Info("> Fetch Remote Configuration");
        if (backend is null)
        {
            Relay(new ConfigFetchResult(ConfigOrigin.Default, new CloudException(CloudErrorCode.Unavailable, "remote configuration is not configured")));
            return;
        }
        backend.Fetch();
    }

    public static bool GetBool(string key, bool fallback = false) => backend?.GetBool(key, fallback) ?? fallback;

    public static string GetString(string key, string fallback = "") => backend?.GetString(key, fallback) ?? fallback;

    public static string GetJson(string key, string fallback = "{}") => backend?.GetJson(key, fallback) ?? fallback;

    private static void Relay(ConfigFetchResult result)
    {
        var handlers = FetchCompleted;
        if (handlers is null) return;
        foreach (Action<ConfigFetchResult> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(result);
            }
            catch (Exception ex)
            {
                // One subscriber's fault must not keep the result from the others.
                Log.Exception(ex);
            }
        }
    }
}
