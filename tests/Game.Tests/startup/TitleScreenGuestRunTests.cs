/*
 * Drives the title screen through start-up and sign-in on a headless host, using simulated pointer
 * input rather than direct calls to button handlers. A test first picks real services with a live
 * configuration or the fakes, then opens the title, steps frames until a stage is reached, and
 * only then clicks. That order matters, because the configuration decides whether the title gets
 * as far as the sign-in buttons or stops at the retry or update panel. The outcome is read from
 * the title's stage, its panels and the shared auth, save and player data state.
 */
using System.Diagnostics;
using System.Numerics;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>"Title Screen" end to end against the embedded store, pressed the way a player presses it.</summary>
public sealed class TitleScreenGuestRunTests : TitleGateTestBase
{
    private void UseRealServicesWithLiveConfig()
    {
        // The configured version equals the application version set below and the live flag is
        // true, so start-up can get as far as ChoosingSignIn. Tests that need another outcome
        // change the version value: an empty one ends in Retry, and "2" ends in UpdateRequired.
        Services.RemoteConfig.SetDefaults(new Dictionary<string, object?>
        {
            [RemoteConfigs.AppLiveKey] = true,
            [RemoteConfigs.AppVersionKey] = "1",
        });
        Application.Version = "1";
    }

    private void Click(Component target)
    {
        // Move, press and release each get their own step, so the input system sees three separate
        // states. Setting the button down and up within one step would leave no frame in which it
        // was held.
        var centre = target.GetComponent<RectTransform>()!.WorldRect.Center;
        var input = Host.Runtime.Input;
        input.SetPointer(centre);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, true);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    [Fact]
    public void A_guest_from_a_clean_data_folder_reaches_the_player_load_within_two_seconds_of_the_press()
    {
        UseRealServicesWithLiveConfig();
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn), "stopped at " + title.Stage + ": " + title.LastProblem);
        Assert.True(title.guestSignInBtn!.GameObject.ActiveSelf);

        // The clock starts after the buttons are showing, so start-up time is not counted, only
        // the span from the press to Leaving.
        var clock = Stopwatch.StartNew();
        Click(title.guestSignInBtn);
        Assert.True(Host.StepUntil(() => title.Stage == StartupStage.Leaving, TimeSpan.FromSeconds(2)), "stopped at " + title.Stage + ": " + title.LastProblem);
        clock.Stop();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
        Assert.Equal(1, TutorialEntries);
        Assert.Same(VTFirebaseFirestore.Instance, SaveManager.Store);
        Assert.Equal(Services.Auth.CurrentUser!.UserId, VTFirebaseFirestore.Instance.BoundUserId);
    }

    [Fact]
    public void The_google_button_opens_the_offline_account_dialog_and_signs_in_with_the_typed_address()
    {
        UseRealServicesWithLiveConfig();
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Click(title.googleSignInBtn!);
        // The dialog object is looked up first and its opening awaited separately, as it need not
        // be open on the frame in which the click ends.
        var dialog = Objects.FindObjectOfType<OfflineAccountDialogUI>()!;
        Assert.True(StepUntil(() => dialog.IsOpen));

        dialog.emailField!.Text = "kiko@example.com";
        Click(dialog.okButton!);
        Assert.True(StepUntilStage(StartupStage.Leaving), "stopped at " + title.Stage + ": " + title.LastProblem);
        Assert.False(dialog.IsOpen);
        Assert.Contains(Services.Auth.CurrentUser!.Providers, p => p.ProviderId == ProviderIds.Google);
    }

    [Fact]
    public void Cancelling_the_offline_dialog_brings_the_buttons_back_with_the_failure_panel()
    {
        UseRealServicesWithLiveConfig();
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Click(title.googleSignInBtn!);
        var dialog = Objects.FindObjectOfType<OfflineAccountDialogUI>()!;
        Assert.True(StepUntil(() => dialog.IsOpen));
        Click(dialog.cancelButton!);
        Assert.True(StepUntilStage(StartupStage.SignInFailed));
        Assert.True(title.guestSignInBtn!.GameObject.ActiveSelf);
        Assert.True(title.loginFailedPanel!.IsShown);
    }

    [Fact]
    public void Retry_that_fails_again_brings_the_panel_back_even_while_it_was_hiding()
    {
        UseFakes();
        // An empty version in the fetched configuration sends start-up to Retry instead of the
        // sign-in choice.
        Config.Values[RemoteConfigs.AppVersionKey] = "";
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Retry));
        var panel = title.retryConnectionPanel!;
        // The panel gets 30 frames to appear and accept input before its button is pressed.
        Host.Step(30);
        Assert.True(panel.Button!.Interactable);

        Click(panel.Button);
        Host.Step(60);
        Assert.Equal(StartupStage.Retry, title.Stage);
        Assert.True(panel.IsShown);
        Assert.True(panel.Button.Interactable);
        // One fetch comes from opening the title and the second from the retry click, which proves
        // that the panel came back after a new attempt and did not merely stay up.
        Assert.Equal(2, Config.Fetches);
    }

    [Fact]
    public void Leaving_the_update_panel_hides_it_and_quits_the_app()
    {
        UseFakes();
        Config.Values[RemoteConfigs.AppVersionKey] = "2";
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.UpdateRequired));
        Host.Step(30);
        Click(title.updateAppsPanel!.Button!);
        Assert.True(StepUntil(() => !title.updateAppsPanel.Layout.ActiveSelf));
        Assert.True(Host.Runtime.QuitRequested);
    }

    [Fact]
    public void After_sign_out_a_new_guest_starts_from_an_empty_record_not_the_previous_players()
    {
        UseRealServicesWithLiveConfig();
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Click(title.guestSignInBtn!);
        Assert.True(StepUntilStage(StartupStage.Leaving));
        // The id is taken before signing out, since CurrentUser will describe the second guest by
        // the time the two are compared.
        var first = Services.Auth.CurrentUser!.UserId;
        DataManager.SetPlayerName("First Player");

        // Sign-out is posted to the runtime's synchronisation context, so it runs when the host is
        // stepped; the five steps let it and its follow-up work finish before a new title opens.
        Host.Runtime.SyncContext.Post(_ => VTFirebaseAuth.Instance.SignOut(), null);
        Host.Step(5);
        title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn), "stopped at " + title.Stage);
        Click(title.guestSignInBtn!);
        Assert.True(StepUntilStage(StartupStage.Leaving));

        var second = Services.Auth.CurrentUser!.UserId;
        Assert.NotEqual(first, second);
        // The new account is set up afresh; nothing of the first player's record is carried over.
        Assert.Equal(second, DataManager.GetPlayerData().Id);
        Assert.NotEqual("First Player", DataManager.GetPlayerName());
    }
}
