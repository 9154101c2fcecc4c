/*
 * Follows the title screen from the services check through configuration, version gate and sign-in
 * to loading the player. A test calls UseFakes, changes the values or failures it is about, opens
 * the title and waits for a stage. Those changes come after UseFakes, which writes passing values,
 * and before OpenTitle, which starts the checks. The order of stages is read from the Stages list,
 * and the panels, RetryReason and LastProblem show why the gate stopped.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tests.Startup;

/// <summary>The start-up gate with faked services: every way it can stop ends on a panel, and one sign-in acts once.</summary>
public sealed class TitleGateTests : TitleGateTestBase
{
    /// <summary>
    /// Versions are compared as numbers: remote 10 against local 9 asks for an update, and remote 9
    /// against local 10 does not, though text order would say the opposite. Equal versions pass. An
    /// empty or non-numeric remote version ends on retry, and so does a local "1.0".
    /// </summary>
    [Theory]
    [InlineData(false, "1", "1", StartupStage.Maintenance)]
    [InlineData(true, "10", "9", StartupStage.UpdateRequired)]
    [InlineData(true, "9", "10", StartupStage.ChoosingSignIn)]
    [InlineData(true, "5", "5", StartupStage.ChoosingSignIn)]
    [InlineData(true, "", "1", StartupStage.Retry)]
    [InlineData(true, "abc", "1", StartupStage.Retry)]
    [InlineData(true, "1", "1.0", StartupStage.Retry)]
    public void The_live_flag_and_version_gate_decide_what_the_title_shows(bool live, string remote, string local, StartupStage expected)
    {
        UseFakes();
        Config.Values[RemoteConfigs.AppLiveKey] = live;
        Config.Values[RemoteConfigs.AppVersionKey] = remote;
        Nettlerun.Engine.Application.Version = local;
        var title = OpenTitle();

        Assert.True(StepUntilStage(expected), "stopped at " + title.Stage);
        // Thirty more steps make sure that the stage is where the title stays and not one it
        // passes through.
        Host.Step(30);
        Assert.Equal(expected, title.Stage);
        switch (expected)
        {
            case StartupStage.Maintenance:
                Assert.True(title.maintenancePanel!.IsShown);
                break;
            case StartupStage.UpdateRequired:
                Assert.True(title.updateAppsPanel!.IsShown);
                break;
            case StartupStage.Retry:
                Assert.Equal(StartupRetryReason.NoVersion, title.RetryReason);
                Assert.True(title.retryConnectionPanel!.IsShown);
                Assert.Contains("version", title.LastProblem);
                break;
            // Both passing rows end here: guest and Google are offered, Facebook stays hidden, and
            // the logging-in text is gone.
            default:
                Assert.True(title.guestSignInBtn!.GameObject.ActiveSelf);
                Assert.True(title.googleSignInBtn!.GameObject.ActiveSelf);
                Assert.False(title.facebookSignInBtn!.GameObject.ActiveSelf);
                Assert.False(title.loggingInTxt!.GameObject.ActiveSelf);
                break;
        }
    }

    /// <summary>
    /// The lists are emptied and the flag set to false first, so what is found afterwards must come
    /// from opening the title. The second Reset keeps the loaded lists from reaching other tests.
    /// </summary>
    [Fact]
    public void Opening_the_title_reads_the_packaged_word_lists_and_marks_the_first_opening()
    {
        ReadCSVFile.Reset();
        Nettlerun.Game.Match.GameManagerRemake.FirstTimeOpeningApps = false;
        try
        {
            UseFakes();
            OpenTitle();

            Assert.True(Nettlerun.Game.Match.GameManagerRemake.FirstTimeOpeningApps);
            Assert.True(ReadCSVFile.IsEmailInFeedbackList("feedback.player@example.com"));
            Assert.True(ReadCSVFile.IsWordBanned("xXfckXx"));
            Assert.False(ReadCSVFile.IsWordBanned("Kiko"));
        }
        finally
        {
            ReadCSVFile.Reset();
        }
    }

    /// <summary>
    /// The title is not opened; the window is read straight from the configuration. It runs from
    /// one second past midnight to 23:59:59, so noon UTC falls inside it, for example as 19:00 at
    /// UTC+7. With no configuration there is no window and so no buff.
    /// </summary>
    [Fact]
    public void The_hot_time_window_comes_from_the_fetched_remote_values()
    {
        UseFakes();
        Config.Values[RemoteConfigs.HotTimeStartTimeKey] = "0:0:1";
        Config.Values[RemoteConfigs.HotTimeEndTimeKey] = "23:59:59";
        TimeManager.Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            Assert.True(BuffTimeManager.CheckBuffAvailability(out var buffType));
            Assert.Equal("exp", buffType);
            GameCloud.RemoteConfig = null;
            Assert.False(BuffTimeManager.CheckBuffAvailability(out _));
        }
        finally
        {
            // The clock is static, so the system clock is put back even when an assertion fails.
            TimeManager.Clock = SystemClock.Instance;
        }
    }

    /// <summary>
    /// The key is removed and not set to false, which shows that an unknown state is treated as not
    /// live.
    /// </summary>
    [Fact]
    public void A_missing_live_flag_means_maintenance()
    {
        UseFakes();
        Config.Values.Remove(RemoteConfigs.AppLiveKey);
        OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Maintenance));
    }

    /// <summary>
    /// The check returns a problem text, or null when all is well. It is swapped for a passing one
    /// before the button is pressed, so reaching sign-in proves that the check ran again.
    /// </summary>
    [Fact]
    public void A_failed_services_check_shows_retry_and_the_button_checks_again()
    {
        UseFakes();
        GameCloud.CheckDependencies = () => Task.FromResult<string?>("store offline");
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Retry));
        Assert.Equal(StartupRetryReason.ServicesFailed, title.RetryReason);
        Assert.True(title.retryConnectionPanel!.IsShown);

        GameCloud.CheckDependencies = () => Task.FromResult<string?>(null);
        Press(title.OnRetryBtnConnectionClick);
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
    }

    /// <summary>
    /// An origin of Default counts as a failed fetch. The queue is empty after it, so the second
    /// fetch is answered as Remote and the gate goes on, with two fetches in all.
    /// </summary>
    [Fact]
    public void A_failed_fetch_shows_retry_and_the_button_initialises_and_fetches_again()
    {
        UseFakes();
        Config.Origins.Enqueue(ConfigOrigin.Default);
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Retry));
        Assert.Equal(StartupRetryReason.FetchFailed, title.RetryReason);

        Press(title.OnRetryBtnConnectionClick);
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Assert.Equal(2, Config.Fetches);
    }

    /// <summary>
    /// The initialisation task fails, so the gate must stop before it fetches, and the exception's
    /// text must reach LastProblem.
    /// </summary>
    [Fact]
    public void A_failed_services_initialisation_shows_retry_without_fetching()
    {
        UseFakes();
        Config.FailInitialize = true;
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Retry));
        Assert.Equal(0, Config.Fetches);
        Assert.Contains("services core offline", title.LastProblem);
    }

    /// <summary>
    /// A cached answer makes the title fetch again after a delay, up to MaxCachedRefetches times,
    /// before it gives up as a failed fetch.
    /// </summary>
    [Fact]
    public void Cached_results_refetch_with_growing_delays_then_give_up_on_the_retry_panel()
    {
        UseFakes();
        // The loop includes the limit itself, giving one answer for the first fetch and one for
        // each refetch. With one fewer, the last fetch would find the queue empty and succeed as
        // Remote.
        for (int i = 0; i <= TitleSceneManager.MaxCachedRefetches; i++) Config.Origins.Enqueue(ConfigOrigin.Cached);
        var title = OpenTitle();
        Assert.True(Host.StepUntil(() => title.Stage == StartupStage.Retry, 60 * 60));

        Assert.Equal(TitleSceneManager.MaxCachedRefetches + 1, Config.Fetches);
        // Starts at 2 because comparing two gaps takes three frames: fetches at frames 10, 40 and
        // 100 would give gaps of 30 and 60, which grow.
        for (int i = 2; i < Config.FetchFrames.Count; i++)
            Assert.True(Config.FetchFrames[i] - Config.FetchFrames[i - 1] > Config.FetchFrames[i - 1] - Config.FetchFrames[i - 2], "the delays do not grow");
        Assert.Equal(StartupRetryReason.FetchFailed, title.RetryReason);
    }

    [Fact]
    public void A_cached_result_followed_by_a_remote_one_goes_on_to_sign_in()
    {
        UseFakes();
        Config.Origins.Enqueue(ConfigOrigin.Cached);
        var title = OpenTitle();
        // The services check runs off the loop: wait in real time, not a count of frames.
        Assert.True(StepUntil(() => Config.Fetches == 1));
        // Five steps on there is still one fetch, so the refetch waits for its delay and does not
        // follow at once.
        Host.Step(5);
        Assert.Equal(1, Config.Fetches);
        Assert.True(StepUntil(() => title.Stage == StartupStage.ChoosingSignIn));
    }

    /// <summary>
    /// The null row stands for an exception that carries no auth code. It gets the general message,
    /// as StorageFailed does; an account that exists with another credential has a text of its own.
    /// </summary>
    [Theory]
    [InlineData(AuthFailure.AccountExistsWithDifferentCredential, TitleSceneManager.AccountExistsMessage)]
    [InlineData(AuthFailure.StorageFailed, TitleSceneManager.LoginFailedMessage)]
    [InlineData(null, TitleSceneManager.LoginFailedMessage)]
    public void A_failed_guest_sign_in_shows_the_failure_panel_with_the_text_for_its_code(AuthFailure? failure, string message)
    {
        UseFakes();
        FakeAuth.SignInFailure = failure is { } reason ? new AuthException(reason, "refused") : new InvalidOperationException("no code");
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Press(title.OnGuestLoginBtnClick);
        Assert.True(StepUntilStage(StartupStage.SignInFailed));
        Assert.True(title.loginFailedPanel!.IsShown);
        Assert.Equal(message, title.loginFailedMsg!.Text);
        // The buttons are back beside the failure panel, so the player can try again.
        Assert.True(title.guestSignInBtn!.GameObject.ActiveSelf);
        Assert.False(title.facebookSignInBtn!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The fake reports an account other than the one signed in to the store, and the load fails.
    /// Retry must start with loading again, and as nothing was put right, it ends on the same
    /// panel.
    /// </summary>
    [Fact]
    public void A_failed_player_read_shows_retry_and_the_button_loads_again()
    {
        UseFakes();
        FakeAuth.Guest = FakeAuthBackend.User("not-the-signed-in-account");
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.ChoosingSignIn));
        Press(title.OnGuestLoginBtnClick);
        Assert.True(StepUntilStage(StartupStage.Retry));
        Assert.Equal(StartupRetryReason.LoadFailed, title.RetryReason);
        Assert.True(title.retryConnectionPanel!.IsShown);

        Press(title.OnRetryBtnConnectionClick);
        // The title is already on Retry when the button is pressed, so waiting for that stage
        // alone could pass at once. A second Loading entry in the list proves that the load was
        // repeated.
        Assert.True(StepUntil(() => Stages.FindAll(s => s == StartupStage.Loading).Count == 2));
        Assert.True(StepUntilStage(StartupStage.Retry));
    }

    /// <summary>
    /// Success is reported by hand twice, during loading and after leaving, and must lead to one
    /// load and one tutorial entry. The sign-in choice must not appear at all.
    /// </summary>
    [Fact]
    public void A_remembered_account_signs_in_automatically_and_loads_once_however_often_success_is_reported()
    {
        // Signs in before the fakes are installed, to get an account the store accepts; its id is
        // then given to the fake as the remembered one.
        var account = SignInGuest();
        // A returning player still in the tutorial: a new player's name claim would bring a version of its own.
        Seed(Nettlerun.Cloud.CollectionNames.Player, account.UserId, "{\"PlayerName\":\"Kiko\",\"IsDoneTutorial\":false}");
        UseFakes();
        FakeAuth.Remembered = FakeAuthBackend.User(account.UserId);
        var title = OpenTitle();

        int loads = 0;
        SaveManager.LoadGameSuccess += _ => loads++;
        Assert.True(StepUntilStage(StartupStage.Loading));
        // The service's own check and state changes report the same sign-in again.
        VTFirebaseAuth.Instance.OnLoginSuccess?.Invoke();
        Assert.True(StepUntilStage(StartupStage.Leaving));
        VTFirebaseAuth.Instance.OnLoginSuccess?.Invoke();
        // The condition is never true, so this runs for the full 300 ms and gives an unwanted
        // second load time to show up.
        Host.StepUntil(() => false, TimeSpan.FromMilliseconds(300));
        Assert.Equal(1, loads);
        Assert.Single(Stages, StartupStage.Loading);
        Assert.DoesNotContain(StartupStage.ChoosingSignIn, Stages);
        Assert.Equal(1, TutorialEntries);
        Assert.Same(VTFirebaseFirestore.Instance, SaveManager.Store);

        // A newer version of the player document raises the load event again: the gate has moved on.
        Seed(Nettlerun.Cloud.CollectionNames.Player, account.UserId, "{\"PlayerName\":\"Elsewhere\",\"IsDoneTutorial\":true}");
        // Waits until the new name has arrived, then steps on, so the unchanged counts are read
        // after the second load event and not before it.
        Host.StepUntil(() => DataManager.GetPlayerName() == "Elsewhere", Patience);
        Host.Step(10);
        Assert.Equal(1, TutorialEntries);
        Assert.Equal(StartupStage.Leaving, title.Stage);
    }

    /// <summary>
    /// The finished tutorial in the seeded record is what makes the title choose the menu: the flag
    /// is set and no tutorial entry is counted.
    /// </summary>
    [Fact]
    public void A_returning_player_who_finished_the_tutorial_asks_for_the_main_menu_once()
    {
        var account = SignInGuest();
        Seed(Nettlerun.Cloud.CollectionNames.Player, account.UserId, "{\"PlayerName\":\"Kiko\",\"IsDoneTutorial\":true}");
        UseFakes();
        FakeAuth.Remembered = FakeAuthBackend.User(account.UserId);
        var title = OpenTitle();
        Assert.True(StepUntilStage(StartupStage.Leaving));
        Assert.True(title.isLoadMainMenu);
        Assert.Equal(0, TutorialEntries);
        Assert.Equal("Kiko", DataManager.GetPlayerName());
    }
}
