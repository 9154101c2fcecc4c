using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Cloud;

namespace Nettlerun.Game.Tests.NewPlayer;

/// <summary>
/// One start of the game over a data folder, wired as the app's bootstrap wires it (without the window and the
/// room server): fresh static state, a new runtime, the store's key from the folder, the content, the first-run
/// upload, and "Title Screen" opened. Disposing it ends the run as the app's exit does.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(string folder)
    {
        CloudTestBase.ResetStatics();
        Log.MessageLogged += Record;
        AdminKey = AdminKeyFile.LoadOrCreate(folder);
        Services = CloudServices.Create(new CloudOptions { DataFolder = folder, AdminKey = AdminKey });
        Services.RemoteConfig.SetDefaults(new Dictionary<string, object?> { [RemoteConfigs.AppLiveKey] = true, [RemoteConfigs.AppVersionKey] = "1" });
        Application.Version = "1";
        GameCloud.Use(Services);
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
        TitleScreenScene.Register(Host.Runtime);
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        var content = ContentScenes.InstallContent();
        FirstRunReport = new CatalogueUploader(Services.AdminDatabase(AdminKey)).UploadIntoEmptyStoreAsync(content).GetAwaiter().GetResult();
        Host.Runtime.Scenes.LoadScene(TitleScreenScene.Name);
        Host.Step();
        Title = Objects.FindObjectOfType<TitleSceneManager>()!;
        Title.StageChanged += Stages.Add;
    }

    public string AdminKey { get; }

    public CloudServices Services { get; }

    public HeadlessHost Host { get; }

    public UploadReport? FirstRunReport { get; }

    public TitleSceneManager Title { get; }

    public List<StartupStage> Stages { get; } = new();

    public List<string> LogLines { get; } = new();

    /// <summary>The loading scene was up in some frame stepped through <see cref="StepUntil"/>.</summary>
    public bool SawLoadingScene { get; private set; }

    public bool StepUntil(Func<bool> condition, double seconds = 10)
        => Host.StepUntil(() =>
        {
            SawLoadingScene |= Host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name);
            return condition();
        }, TimeSpan.FromSeconds(seconds));

    /// <summary>The menu stand-in is open and the loading scene has gone.</summary>
    public bool AtMainMenu() => Objects.FindObjectOfType<Nettlerun.Game.Menu.MainMenuManagerUI>() is not null && !Host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name);

    public void Press(Component target)
    {
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        var input = Host.Runtime.Input;
        input.SetPointer(centre);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    private void Record(LogLevel level, string message) => LogLines.Add(message);

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        Host.Runtime.Shutdown();
        CloudTestBase.ResetStatics();
        Services.Dispose();
    }
}
