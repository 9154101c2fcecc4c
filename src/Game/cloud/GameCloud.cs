using Nettlerun.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The cloud services of this run, set once by the app's bootstrap (tests set their own). The game's cloud
/// components reach the cloud layer only through these.
/// </summary>
public static class GameCloud
{
    private static IRemoteConfigBackend? remoteConfig;

    public static CloudServices? Services { get; private set; }

    /// <summary>The document store as the signed-in player sees it.</summary>
    public static CloudDatabase? Database { get; set; }

    public static IAuthBackend? Auth { get; set; }

    /// <summary>Setting it also points <see cref="RemoteConfigs"/> at it.</summary>
    public static IRemoteConfigBackend? RemoteConfig
    {
        get => remoteConfig;
        set
        {
            remoteConfig = value;
            RemoteConfigs.Attach(value);
        }
    }

    public static AnalyticsService? Analytics { get; set; }

    public static PushMessagingService? Push { get; set; }

    public static DialogBoard? Dialogs { get; set; }

    /// <summary>The services check run at start-up: null when the services are ready, else the problem.</summary>
    public static Func<Task<string?>> CheckDependencies { get; set; } = DefaultCheck;

    /// <summary>Wires every service of the run from one set of cloud services.</summary>
    public static void Use(CloudServices services)
    {
        Services = services;
        Database = services.Database;
        Auth = new LocalAuthBackend(services);
        RemoteConfig = new RemoteConfigBackend(services.RemoteConfig);
        Analytics = services.Analytics;
        Push = services.Push;
        Dialogs = services.Dialogs;
        IpApiDataManager.Lookup = new CountryGeolocation(services.Country);
        CheckDependencies = DefaultCheck;
    }

    /// <summary>Forgets every service (the app's end, or between tests); the services themselves are not disposed.</summary>
    public static void Reset()
    {
        Services = null;
        Database = null;
        Auth = null;
        RemoteConfig = null;
        Analytics = null;
        Push = null;
        Dialogs = null;
        IpApiDataManager.Lookup = null;
        CheckDependencies = DefaultCheck;
    }

    private static async Task<string?> DefaultCheck()
    {
        if (Database is null || Auth is null || RemoteConfig is null) return "services not configured";
        try
        {
            // The store must answer before anything relies on it.
            await Database.GetServerTimeAsync();
            await Database.GetCollectionAsync(CollectionNames.Level);
            return null;
        }
        catch (CloudException ex)
        {
            return ex.Code + ": " + ex.Message;
        }
    }
}
