using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Cloud;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>"Title Screen" in a headless engine over the embedded store, with sign-in and remote configuration faked when a test asks.</summary>
public abstract class TitleGateTestBase : CloudTestBase
{
    internal readonly FakeRemoteConfig Config = new();
    internal readonly FakeAuthBackend FakeAuth = new();
    internal readonly List<StartupStage> Stages = new();
    internal int TutorialEntries;

    protected TitleGateTestBase()
    {
        TitleSceneManager.OnActivateTutorial += CountTutorial;
    }

    internal TitleSceneManager Manager { get; private set; } = null!;

    /// <summary>Uses the fakes for sign-in and configuration; the live flag is on and the versions match.</summary>
    internal void UseFakes()
    {
        GameCloud.Auth = FakeAuth;
        GameCloud.RemoteConfig = Config;
        Config.Values[RemoteConfigs.AppLiveKey] = true;
        Config.Values[RemoteConfigs.AppVersionKey] = "1";
        Application.Version = "1";
    }

    internal TitleSceneManager OpenTitle()
    {
        TitleScreenScene.Register(Host.Runtime);
        Host.Runtime.Scenes.LoadScene(TitleScreenScene.Name);
        Host.Step();
        Manager = Objects.FindObjectOfType<TitleSceneManager>()!;
        Assert.NotNull(Manager);
        Manager.StageChanged += Stages.Add;
        return Manager;
    }

    internal bool StepUntilStage(StartupStage stage) => StepUntil(() => Manager.Stage == stage);

    private void CountTutorial() => TutorialEntries++;

    public override void Dispose()
    {
        TitleSceneManager.OnActivateTutorial -= CountTutorial;
        base.Dispose();
    }
}
