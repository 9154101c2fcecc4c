using System.Text.Json.Nodes;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.Cloud;

/// <summary>
/// A headless engine over a fresh embedded cloud store in a temp data folder, with every process-wide
/// service of the game reset before and after.
/// </summary>
public abstract class CloudTestBase : IDisposable
{
    internal const string AdminKey = "test-admin-key";
    // Generous: a loaded machine runs these frames slowly, and a pass takes only as long as it needs.
    internal static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-game-cloud-" + Guid.NewGuid().ToString("N"));

    protected CloudTestBase()
    {
        ResetStatics();
        Directory.CreateDirectory(folder);
        Services = CloudServices.Create(new CloudOptions { DataFolder = folder, AdminKey = AdminKey });
        GameCloud.Use(Services);
        Admin = Services.AdminDatabase(AdminKey);
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
    }

    internal CloudServices Services { get; }

    internal CloudDatabase Admin { get; }

    internal HeadlessHost Host { get; }

    internal string DataFolder => folder;

    internal void Seed(string collection, string id, string json)
        => Admin.SetAsync(collection, id, JsonNode.Parse(json)!.AsObject()).GetAwaiter().GetResult();

    internal bool StepUntil(Func<bool> condition) => Host.StepUntil(condition, Patience);

    /// <summary>
    /// Runs a button handler as a frame would, on the loop's context: awaits inside it then come back to
    /// the loop instead of finishing on a pool thread while the test reads state.
    /// </summary>
    internal void Press(Action click)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        try
        {
            click();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Signs in a guest from inside a frame, as the game would.</summary>
    internal AuthUser SignInGuest()
    {
        Task<AuthUser>? task = null;
        Host.Runtime.SyncContext.Post(_ => task = Services.Auth.SignInAnonymouslyAsync(), null);
        Assert.True(StepUntil(() => task is { IsCompleted: true }));
        return task!.Result;
    }

    /// <summary>Every process-wide service and flag the start-up path touches, back to a fresh process's state.</summary>
    internal static void ResetStatics()
    {
        GameNetwork.Stop();
        InternetConnection.Network = null;
        LoadingScreenManager.NetworkClientState = null;
        NewPlayerSetup.Reset();
        TitleSceneManager.ClearSubscribers();
        Transition.ClearSubscribers();
        GameManagerRemake.IsNewPlayerLogin = false;
        GameManagerRemake.SceneName = null;
        MainMenuManager.InitializationDone = false;
        MainMenuManager.initializationStage = default;
        GameCloud.Reset();
        SaveManager.Attach(null);
        DataManager.SetPlayerData(new PlayerData());
        DataManager.SetServerData(new ServerData());
        GameAnalytics.Sink = null;
        Application.Version = null!;
    }

    public virtual void Dispose()
    {
        ResetStatics();
        Services.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
