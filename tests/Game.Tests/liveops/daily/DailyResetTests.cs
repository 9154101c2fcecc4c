/*
 * Checks when the daily reset fires, which next moment it stores and what it renews. A check
 * compares the time with the stored next moment, and once that has come it raises the event and
 * stores the next occurrence of the configured reset time. The check can't run until a remote
 * fetch has answered, so most tests go through ResetAt, which supplies the reset time and reports
 * the fetch. The clock and the stored moment must be set before that call, because the answer
 * itself runs the check.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

public sealed class DailyResetTests : DailyLoopFixture
{
    private static DateTime At(int day, int hour, int minute) => new(2026, 3, day, hour, minute, 0, DateTimeKind.Utc);

    private DailyReset ResetAt(string resetTime)
    {
        Remote.Values[RemoteConfigs.DailyResetTimeKey] = resetTime;
        var reset = DailyReset.Instance;
        // The remote origin matters: a cached answer leaves the check waiting. The check this sets
        // off uses the clock's current time.
        reset.OnFetchComplete(new ConfigFetchResult(ConfigOrigin.Remote));
        return reset;
    }

    /// <summary>
    /// The next moment is the first reset time after the check. With 05:00, a check at 07:12 on 1
    /// March gives 2 March, while one at 03:40 gives 1 March, since that day's 05:00 is still
    /// ahead. Stored text is day first. A missing moment counts as due and an empty reset time
    /// means midnight, but text that is no date neither fires nor gets replaced.
    /// </summary>
    [Theory]
    // reset time, stored next moment (null: none), check, reset?, next moment stored
    [InlineData("{\"hour\":5,\"minute\":0,\"seconds\":0}", "28/02/2026 05:00:00 AM", 1, 7, 12, true, "02/03/2026 05:00:00 AM")]
    [InlineData("{\"hour\":5,\"minute\":0,\"seconds\":0}", "27/02/2026 05:00:00 AM", 1, 3, 40, true, "01/03/2026 05:00:00 AM")]
    [InlineData("{\"hour\":5,\"minute\":30,\"seconds\":0}", "28/02/2026 05:30:00 AM", 1, 5, 10, true, "01/03/2026 05:30:00 AM")]
    [InlineData("{\"hour\":5,\"minute\":30,\"seconds\":0}", "01/03/2026 05:30:00 AM", 1, 5, 31, true, "02/03/2026 05:30:00 AM")]
    [InlineData("{\"hour\":5,\"minute\":30,\"seconds\":0}", "01/03/2026 05:30:00 AM", 1, 5, 29, false, "01/03/2026 05:30:00 AM")]
    [InlineData("{}", null, 1, 10, 0, true, "02/03/2026 12:00:00 AM")]
    [InlineData("{\"hour\":5}", "not a date", 1, 4, 0, false, "not a date")]
    public void The_reset_fires_once_the_stored_moment_has_come(string resetTime, string? stored, int day, int hour, int minute, bool fires, string next)
    {
        DataManager.GetPlayerData().LastLoginTime = stored;
        int resets = 0;
        void Count() => resets++;
        // The event is static, so the handler is taken off in the finally block even when the
        // check throws. Otherwise it would go on counting in later tests.
        DailyReset.OnDailyReset += Count;
        try
        {
            Clock.UtcNow = At(day, hour, minute);
            // The fetch's answer runs the check; a second check in the same frame finds the new moment.
            ResetAt(resetTime);
            // Same time as the fetch's check, so a count of 1 also proves that a repeated check
            // does not fire twice.
            DailyReset.Instance.Initialization(At(day, hour, minute));
        }
        finally
        {
            DailyReset.OnDailyReset -= Count;
        }
        Assert.Equal(fires ? 1 : 0, resets);
        Assert.Equal(next, DataManager.GetLastLoginTime());
    }

    [Fact]
    public void Checked_at_0510_and_0531_with_a_0530_reset_time_it_fires_both_times()
    {
        // The stored moment is yesterday's 05:30, still unspent at 05:10. That first check fires
        // and stores today's 05:30, which the check at 05:31 then finds passed.
        DataManager.GetPlayerData().LastLoginTime = "28/02/2026 05:30:00 AM";
        DataManager.SetIsDailyRewardClaimed(true);
        Clock.UtcNow = At(1, 5, 10);
        var reset = ResetAt("{\"hour\":5,\"minute\":30,\"seconds\":0}");
        Assert.Equal(1, DataManager.GetDailyRewardIndex());
        // The reward index moves on only when the day was claimed, so it has to be claimed again
        // for the second reset to take it from 1 to 2.
        DataManager.SetIsDailyRewardClaimed(true);
        reset.Initialization(At(1, 5, 31));

        Assert.Equal(2, DataManager.GetDailyRewardIndex());
        Assert.False(DataManager.IsDailyRewardClaimed());
    }

    [Fact]
    public void A_reset_renews_the_day_and_keeps_an_unclaimed_day_and_the_show_once_notices()
    {
        var record = DataManager.GetPlayerData();
        record.DailyRewardIndex = 3;
        record.AdsData = new AdsPlayerData { IsDailyClaimed = true, RestoreCointCount = 0, RestoreCoinChargeTime = "x" };
        // The two notices differ only in onlyShowOnce. The reset drops the one with false and
        // keeps the one with true, so "sale" goes and "welcome" stays.
        DataManager.AddNotificationData("sale", false, onlyShowOnce: false);
        DataManager.AddNotificationData("welcome", false, onlyShowOnce: true);
        record.SeasonPassMissionDaily = new() { new SeasonPassMissionPlayerData() };
        PlayerPrefs.SetInt(DailyReset.CoinPoolAdsChanceKey, 3);

        Clock.UtcNow = At(1, 9, 0);
        ResetAt("{}");

        // The day was not claimed, so the index stays at 3 and the player doesn't lose that
        // reward.
        Assert.Equal(3, record.DailyRewardIndex);
        // The restore count is filled up to 5 rather than cleared, unlike the coin pool's ad count
        // below, which counts chances used and goes back to 0.
        Assert.Equal((false, 5), (record.AdsData!.IsDailyClaimed, record.AdsData.RestoreCointCount));
        Assert.Equal(new[] { "welcome" }, record.EventNotificationsList!.Select(n => n.Key));
        Assert.Empty(record.SeasonPassMissionDaily!);
        Assert.Equal(0, PlayerPrefs.GetInt(DailyReset.CoinPoolAdsChanceKey));
    }

    [Fact]
    public void The_check_waits_for_the_fetched_reset_time_and_then_uses_the_time_of_that_moment()
    {
        DataManager.GetPlayerData().LastLoginTime = "01/03/2026 05:30:00 AM";
        Remote.Values[RemoteConfigs.DailyResetTimeKey] = "{\"hour\":5,\"minute\":30,\"seconds\":0}";
        var reset = DailyReset.Instance;
        Clock.UtcNow = At(1, 5, 0);
        // No fetch has answered yet, so this only marks a check as waiting.
        reset.Initialization(At(1, 5, 0));
        Assert.True(reset.IsCheckWaiting);

        // The answer comes after the reset moment: the check uses the clock then, not the time it was asked at.
        Clock.UtcNow = At(1, 5, 45);
        reset.OnFetchComplete(new ConfigFetchResult(ConfigOrigin.Cached));
        Assert.True(reset.IsCheckWaiting);
        reset.OnFetchComplete(new ConfigFetchResult(ConfigOrigin.Remote));

        Assert.False(reset.IsCheckWaiting);
        // Had the check used 05:00, the stored 05:30 would still be ahead and the text would have
        // stayed at 1 March.
        Assert.Equal("02/03/2026 05:30:00 AM", DataManager.GetLastLoginTime());
    }

    [Fact]
    public void No_check_runs_in_the_title_scene()
    {
        Host.Runtime.Scenes.Catalogue.Register(DailyReset.TitleSceneName, _ => { });
        Host.Runtime.Scenes.LoadScene(DailyReset.TitleSceneName);
        Host.Step();
        // A missing moment would fire a reset in other scenes, so a value that is still null shows
        // that neither the fetch's check nor the direct one ran.
        DataManager.GetPlayerData().LastLoginTime = null;

        ResetAt("{}").Initialization(At(1, 10, 0));

        Assert.Null(DataManager.GetLastLoginTime());
    }
}
