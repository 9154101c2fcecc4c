using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;

namespace Nettlerun.App;

/// <summary>
/// Puts the game into the app: the cloud services from the settings (the embedded store in the app data
/// folder), the game's scenes, and their shutdown when the loop ends.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly CloudServices cloud;

    private GameBootstrap(EngineRuntime runtime, CloudServices cloud)
    {
        this.runtime = runtime;
        this.cloud = cloud;
    }

    public CloudServices Cloud => cloud;

    /// <summary>Creates the cloud services and registers the scenes; the caller loads the first scene.</summary>
    public static GameBootstrap Start(EngineRuntime runtime, AppSettings settings, string? dataFolder = null)
    {
        if (settings.CloudBackend != AppSettings.EmbeddedBackend)
            Log.Warning("Only the embedded cloud store is available in this build; using it instead of the configured backend.");
        var cloud = CloudServices.Create(new CloudOptions
        {
            DataFolder = dataFolder ?? Application.DataFolder,
            AdminKey = settings.AdminKey.Length == 0 ? null : settings.AdminKey,
            Log = new EngineCloudLog(),
        });
        cloud.RemoteConfig.SetDefaults(RemoteDefaults());
        GameCloud.Use(cloud);
        UISystem.For(runtime);
        TitleScreenScene.Register(runtime);
        return new GameBootstrap(runtime, cloud);
    }

    /// <summary>
    /// What the gate sees until an operator writes the configuration document: the app is live and this
    /// build's own number is the minimum version.
    /// </summary>
    public static IReadOnlyDictionary<string, object?> RemoteDefaults() => new Dictionary<string, object?>
    {
        [RemoteConfigs.AppLiveKey] = true,
        [RemoteConfigs.AppVersionKey] = Application.Version,
        [RemoteConfigs.MaintenanceUrlKey] = string.Empty,
        [RemoteConfigs.HotTimeStartTimeKey] = string.Empty,
        [RemoteConfigs.HotTimeEndTimeKey] = string.Empty,
        [RemoteConfigs.DailyRewardDataKey] = "{}",
        [RemoteConfigs.DailyResetTimeKey] = "{\"hour\":0,\"minute\":0,\"seconds\":0}",
    };

    /// <summary>Ends the run: unsaved preferences written, the services released.</summary>
    public void Dispose()
    {
        runtime.Shutdown();
        GameCloud.Reset();
        cloud.Dispose();
    }

    private sealed class EngineCloudLog : ICloudLog
    {
        public void Write(CloudLogLevel level, string message)
        {
            switch (level)
            {
                case CloudLogLevel.Error:
                    Log.Error(message);
                    break;
                case CloudLogLevel.Warning:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
        }
    }
}
