/*
 * Checks what analytics calls leave in the log file and how the services check reports its
 * outcome. Each event becomes one line in the file at Services.Analytics.FilePath, which Lines
 * reads back. FirebaseInit runs its check while the host steps and then raises a completed or a
 * failed event, so the tests set their switches and subscribe before stepping.
 */
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Cloud;

/// <summary>The analytics door and its switches.</summary>
public sealed class AnalyticsTests : CloudTestBase
{
    /// <summary>
    /// A file that does not exist yet counts as no lines, so a silenced run can be checked with
    /// Assert.Empty.
    /// </summary>
    private string[] Lines() => File.Exists(Services.Analytics.FilePath) ? File.ReadAllLines(Services.Analytics.FilePath) : Array.Empty<string>();

    [Fact]
    public void Events_reach_the_file_with_their_parameter_and_the_season_level_name_is_mapped()
    {
        var analytics = VTFirebaseAnalytics.Instance;
        // The event is written under EVENT_SEASONPASS_LEVEL, without the 01, and the number 4
        // stays unquoted in the line, unlike the text value of the next event.
        analytics.LogEvent(HSAnalyticsEvent.EVENT_SEASONPASS01_LEVEL, HSAnalyticsEvent.SEASONPASS_LEVEL, 4);
        GameAnalytics.LogEvent(HSAnalyticsEvent.EVENT_BUY_ITEM, HSAnalyticsEvent.ITEM_NAME, "hat");

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"Event\":\"EVENT_SEASONPASS_LEVEL\"", lines[0]);
        Assert.Contains("\"SEASONPASS_LEVEL\":4", lines[0]);
        Assert.Contains("\"ITEM_NAME\":\"hat\"", lines[1]);
    }

    [Fact]
    public void The_switch_off_silences_every_overload()
    {
        var analytics = VTFirebaseAnalytics.Instance;
        analytics.usingAnalytics = false;
        analytics.LogEvent("A");
        analytics.LogEvent("B", "P", "v");
        analytics.LogEvent("C", "P", 1);
        analytics.LogEvent("D", "P", 1.5);
        analytics.LogEvent("E", new Dictionary<string, string> { ["P"] = "v" });
        analytics.LevelStart();
        Assert.Empty(Lines());
    }

    [Fact]
    public void Services_off_skip_the_check_but_the_login_time_is_still_logged()
    {
        var init = FirebaseInit.Instance;
        init.isUsingFirebase = false;
        bool ready = false;
        init.OnFirebaseInitCompleted += () => ready = true;
        // The result can be ignored: if nothing is written in time, Assert.Single below fails.
        Host.StepUntil(() => Lines().Length > 0, Patience);
        Assert.False(ready);
        Assert.False(init.isInitialized);
        Assert.Contains("EVENT_LOGIN_TIME", Assert.Single(Lines()));
    }

    [Fact]
    public void A_failed_services_check_is_reported_and_can_be_retried()
    {
        string? problem = null;
        bool ready = false;
        // The check returns a problem text, or null when all is well. It is swapped in before the
        // first use of FirebaseInit here.
        GameCloud.CheckDependencies = () => Task.FromResult<string?>("store offline");
        var init = FirebaseInit.Instance;
        init.OnFirebaseInitFailed += p => problem = p;
        init.OnFirebaseInitCompleted += () => ready = true;
        Host.Step(3);
        Assert.Equal("store offline", problem);
        Assert.False(ready);

        GameCloud.CheckDependencies = () => Task.FromResult<string?>(null);
        // The handlers stay subscribed, so the retry reports through the same completed event.
        init.RetryInitialization();
        Assert.True(StepUntil(() => ready));
        Assert.True(init.isInitialized);
        Assert.NotNull(Services.Push.Token);
    }
}
