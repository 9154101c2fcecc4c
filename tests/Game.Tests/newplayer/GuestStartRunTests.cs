using System.Diagnostics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Startup;

namespace Nettlerun.Game.Tests.NewPlayer;

/// <summary>A clean data folder: the content uploaded, a guest signs in on the title, is set up and reaches the tutorial.</summary>
public sealed class GuestStartRunTests : TitleGateTestBase
{
    [Fact]
    public void AGuestIsSetUpAndReachesTheTutorialWithinThreeSeconds()
    {
        NewPlayerSetup.Reset();
        var content = ContentScenes.InstallContent();
        var report = new CatalogueUploader(Admin).UploadIntoEmptyStoreAsync(content).GetAwaiter().GetResult();
        Assert.True(report!.Succeeded);
        ContentScenes.Register(Host.Runtime.Scenes.Catalogue);
        Services.RemoteConfig.SetDefaults(new Dictionary<string, object?> { [RemoteConfigs.AppLiveKey] = true, [RemoteConfigs.AppVersionKey] = "1" });
        Application.Version = "1";
        // Until the title hands its new player over itself, the test does what its set-up step will do.
        TitleSceneManager.OnActivateTutorial += SetUpAndGoToTutorial;
        try
        {
            var title = OpenTitle();
            Assert.True(StepUntilStage(StartupStage.ChoosingSignIn), "stopped at " + title.Stage + ": " + title.LastProblem);

            var clock = Stopwatch.StartNew();
            Press(title.guestSignInBtn!);
            Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<TutorialPlaceholder>() is not null, TimeSpan.FromSeconds(3)));
            clock.Stop();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), clock.Elapsed.ToString());

            Assert.True(StepUntil(() => !string.IsNullOrEmpty(DataManager.GetUserId())));
            Assert.Matches("^[A-Za-z0-9]{8}$", DataManager.GetUserId());
            Assert.True(StepUntil(() => !SaveManager.IsWriting));
            var saved = DataJson.Deserialize<PlayerData>(Admin.GetAsync("PLAYER", Services.Auth.CurrentUser!.UserId).GetAwaiter().GetResult().Json!);
            Assert.Equal((100, 100, DataManager.GetUserId()), (saved.Coin, saved.StarTicket, saved.UserId));
            Assert.Equal(7, saved.SelectedCostumeList!.Count);
        }
        finally
        {
            TitleSceneManager.OnActivateTutorial -= SetUpAndGoToTutorial;
            NewPlayerSetup.Reset();
            GameManagerRemake.IsNewPlayerLogin = false;
        }
    }

    private static void SetUpAndGoToTutorial()
    {
        if (string.IsNullOrEmpty(DataManager.GetPlayerData().Id)) NewPlayerSetup.SetupNewPlayer(new VTNewPlayerAccount());
        GameManagerRemake.VTLoadSceneAsync(TutorialPlaceholderScene.Name, LoadingScreenManager.DestinationType.TitleToTutorial);
    }

    private void Press(Component target)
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
}
