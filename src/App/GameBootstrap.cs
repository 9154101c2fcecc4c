using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.RoomServer;

namespace Nettlerun.App;

/// <summary>
/// Puts the game into the app: the cloud services from the settings (the embedded store in the app data
/// folder, its catalogue published on first run), the room client (against an embedded server unless one is
/// configured), the game's scenes and content, and their shutdown when the loop ends.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private const int DefaultRoomServerPort = 5055;

    private readonly EngineRuntime runtime;
    private readonly CloudServices cloud;
    private readonly RoomServerHost? roomServer;

    private readonly Task<ContentCatalogue> publishing;

    private GameBootstrap(EngineRuntime runtime, CloudServices cloud, RoomServerHost? roomServer, Task<ContentCatalogue> publishing)
    {
        this.runtime = runtime;
        this.cloud = cloud;
        this.roomServer = roomServer;
        this.publishing = publishing;
    }

    // Off the loop's thread: nothing else writes the catalogue, and the title waits for it before reading.
    private static async Task<ContentCatalogue> PublishAsync(CloudServices cloud, string adminKey, Task<ContentCatalogue> parsing)
    {
        var content = await parsing.ConfigureAwait(false);
        PublishIntoEmptyStore(cloud, adminKey, content);
        return content;
    }

    // The cosmetics catalogues are the loop's own state: they are filled on its thread.
    private static Task InstallOnLoopAsync(EngineRuntime runtime, Task<ContentCatalogue> publishing)
    {
        var installed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        publishing.ContinueWith(done =>
        {
            if (!done.IsCompletedSuccessfully)
            {
                installed.SetException(done.Exception?.InnerException ?? new InvalidOperationException("The content was not parsed."));
                return;
            }
            runtime.SyncContext.Post(_ =>
            {
                try
                {
                    ContentScenes.Install(done.Result);
                    installed.SetResult();
                }
                catch (Exception ex)
                {
                    installed.SetException(ex);
                }
            }, null);
        }, TaskScheduler.Default);
        return installed.Task;
    }

    public CloudServices Cloud => cloud;

    /// <summary>Creates the services, registers the scenes and installs the content; the caller loads the first scene.</summary>
    public static GameBootstrap Start(EngineRuntime runtime, AppSettings settings, string? dataFolder = null)
    {
        // Parsing the packaged content takes a good part of a second: it runs beside the window's opening, and
        // the title waits for it (and its first-run publishing) before signing in.
        var parsing = Task.Run(ContentCatalogue.Load);
        var cloud = OpenCloud(settings, dataFolder, out string adminKey);
        cloud.RemoteConfig.SetDefaults(RemoteDefaults());
        GameCloud.Use(cloud);
        UISystem.For(runtime);
        TitleScreenScene.Register(runtime);
        ContentScenes.Register(runtime.Scenes.Catalogue);
        var publishing = PublishAsync(cloud, adminKey, parsing);
        StartupWork.Begin(InstallOnLoopAsync(runtime, publishing));
        var roomServer = StartNetwork(runtime, settings);
        return new GameBootstrap(runtime, cloud, roomServer, publishing);
    }

    /// <summary>
    /// The cloud services of the settings, with the admin key of the upload tools: the configured one, else (the
    /// embedded store only) the one kept in the data folder.
    /// </summary>
    public static CloudServices OpenCloud(AppSettings settings, string? dataFolder, out string adminKey)
    {
        string folder = dataFolder ?? Application.DataFolder;
        var options = new CloudOptions
        {
            DataFolder = folder,
            Clock = CloudClockBridge.Instance,
            Log = new EngineCloudLog(),
        };
        if (CloudBackends.TryUseServer(settings, options))
        {
            // The shared server's catalogue is the operators' to publish: only a configured key does it.
            adminKey = settings.AdminKey;
            return CloudServices.Create(options);
        }
        adminKey = settings.AdminKey.Length > 0 ? settings.AdminKey : LoadAdminKey(folder);
        options.AdminKey = adminKey;
        return CloudServices.Create(options);
    }

    // A key file that cannot be read (another user's, a broken disk) turns the upload tools off; the game still starts.
    private static string LoadAdminKey(string folder)
    {
        try
        {
            return AdminKeyFile.LoadOrCreate(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The admin key file could not be read or written (" + ex.GetType().Name + "); the upload tools are off for this run.");
            return string.Empty;
        }
    }

    private static void PublishIntoEmptyStore(CloudServices cloud, string adminKey, ContentCatalogue content)
    {
        if (adminKey.Length == 0)
        {
            Log.Info("No admin key: the store's catalogue is left as it is.");
            return;
        }
        try
        {
            // Before the loop runs: nothing else uses the store yet, and the title must find the catalogue.
            var report = new CatalogueUploader(cloud.AdminDatabase(adminKey)).UploadIntoEmptyStoreAsync(content).GetAwaiter().GetResult();
            if (report is null) return;
            if (report.Succeeded) Log.Info("First run: the catalogue was published into the empty store.");
            else Log.Warning("First run: the catalogue was published with problems; run upload-catalogue for the report.");
        }
        catch (CloudException ex)
        {
            Log.Error("First run: the catalogue could not be published: " + ex.Message);
        }
    }

    /// <summary>The room client: UDP to a configured server, else an in-process link to a server embedded in the app.</summary>
    private static RoomServerHost? StartNetwork(EngineRuntime runtime, AppSettings settings)
    {
        var network = new NetworkSettings { AppVersion = Application.Version };
        if (TryParseAddress(settings.RoomServer, out string host, out int port))
        {
            network.ServerAddress = host;
            network.ServerPort = port;
            GameNetwork.Start(runtime, network);
            return null;
        }
        if (settings.RoomServer.Length > 0) Log.Warning("The room server address is not host or host:port; using the embedded server.");
        var server = RoomServerHost.ForApp(network.AppId, network.AppVersion, RoomServerLog);
        server.Start();
        network.TransportFactory = server.CreateInProcessClient;
        GameNetwork.Start(runtime, network);
        return server;
    }

    // The embedded server's lines go into the app's log (and so its log file).
    private static readonly ServerLog RoomServerLog = new((level, message) => Log.Write(level switch
    {
        ServerLogLevel.Error => LogLevel.Error,
        ServerLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    }, message));

    /// <summary>"host", "host:port", a bare IPv6 address or "[IPv6]:port"; false for an empty or malformed address.</summary>
    public static bool TryParseAddress(string address, out string host, out int port)
    {
        host = string.Empty;
        port = DefaultRoomServerPort;
        if (string.IsNullOrWhiteSpace(address)) return false;
        address = address.Trim();
        string portText;
        if (address.StartsWith('['))
        {
            int close = address.IndexOf(']');
            if (close < 0) return false;
            host = address[1..close];
            var rest = address[(close + 1)..];
            if (rest.Length == 0) return host.Length > 0;
            if (rest[0] != ':') return false;
            portText = rest[1..];
        }
        else
        {
            int colon = address.LastIndexOf(':');
            // Several colons without brackets: an IPv6 address with no port.
            if (colon < 0 || address.IndexOf(':') != colon)
            {
                host = address;
                return true;
            }
            host = address[..colon].Trim();
            portText = address[(colon + 1)..];
        }
        return host.Length > 0
               && int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port)
               && port is > 0 and <= 65535;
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
        [RemoteConfigs.DailyRewardDataKey] = Game.LiveOps.Daily.DailyCalendarDefaults.Json,
        [RemoteConfigs.DailyResetTimeKey] = "{\"hour\":0,\"minute\":0,\"seconds\":0}",
    };

    /// <summary>Ends the run: the room client and server stopped, unsaved preferences written, the services released.</summary>
    public void Dispose()
    {
        // Each step runs whatever the one before did: a fault while finishing the saves must not cost the
        // preferences or leave the store open.
        // A first-run publish still under way must end before the store closes.
        Step(() => publishing.Wait(TimeSpan.FromSeconds(10)));
        // Closing the window leaves the menu too: the coin pool writes its countdown and moment.
        Step(Game.LiveOps.Daily.CoinPool.OnAppQuit);
        Step(FinishSaves);
        Step(GameNetwork.Stop);
        Step(() => roomServer?.Dispose());
        Step(runtime.Shutdown);
        Step(GameCloud.Reset);
        Step(StartupWork.Reset);
        Step(cloud.Dispose);
    }

    private static void Step(Action step)
    {
        try
        {
            step();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    /// <summary>A save still on its way is the player's latest progress: let it commit before the store closes.</summary>
    private void FinishSaves()
    {
        // The last write failed: the record in memory is newer than the stored one, so try once more.
        if (SaveManager.LastWriteFailed && !SaveManager.HasUnsavedWork) SaveManager.SaveData();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(3);
        while (SaveManager.HasUnsavedWork && DateTime.UtcNow < deadline)
        {
            Step(() => runtime.Tick(0f));
            Thread.Sleep(5);
        }
        if (SaveManager.HasUnsavedWork || SaveManager.LastWriteFailed) Log.Error("Quit with the latest progress not confirmed by the store.");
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
