/*
 * Tests the daily reward calendar: which collection is in force, when a day can be claimed, what a
 * claim grants and saves, and the countdown to the next reset. Day and the static Calendar build
 * the JSON, and the other Calendar stores it as the remote value and returns a component that
 * reads it. Initialization picks the collection for a given moment and must run before a claim.
 * Progress lives in the player record, so tests set the day index and start date there.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

public sealed class CalendarTests : DailyLoopFixture
{
    /// <summary>
    /// Builds one reward entry as JSON; the doubled braces stand for single ones in an interpolated
    /// string.
    /// </summary>
    internal static string Day(string type, int amount) => $"{{\"type\":\"{type}\",\"amount\":{amount},\"spriteId\":\"{type}\",\"shortDescription\":\"{amount} {type}\",\"claimDescription\":\"Got {amount}\"}}";

    /// <summary>
    /// Day d pays d times 10 coins, so index 2, the third day, pays 30. The number of days also
    /// serves to tell collections apart.
    /// </summary>
    internal static string Calendar(params (string Start, int Days)[] collections)
        => "{\"rewardData\":[" + string.Join(",", collections.Select(c =>
            "{\"startTime\":\"" + c.Start + "\",\"rewards\":[" + string.Join(",", Enumerable.Range(1, c.Days).Select(d => Day("Coin", d * 10))) + "]}")) + "]}";

    private DailyReward Calendar(string json)
    {
        // Set before the component exists, so that its Initialization finds this text.
        Remote.Values[RemoteConfigs.DailyRewardDataKey] = json;
        return new GameObject("Calendar").AddComponent<DailyReward>();
    }

    [Fact]
    public void The_collection_in_force_is_the_last_listed_that_started_strictly_before_now()
    {
        var data = DailyRewardData.Parse(Calendar(("05/03/2026 12:00:00 AM", 3), ("01/02/2026 12:00:00 AM", 5), ("01/03/2026 12:00:00 PM", 7)))!;

        // The third collection starts at exactly Noon and so does not count yet, which leaves the
        // second with 5 days; one second later the third has started.
        Assert.Equal(5, data.GetCurrentReward(Noon)!.GetTotalReward());
        Assert.Equal(7, data.GetCurrentReward(Noon.AddSeconds(1))!.GetTotalReward());
        // List order decides, not the latest start: the first entry started later but is listed first.
        Assert.Equal(7, data.GetCurrentReward(Noon.AddDays(5))!.GetTotalReward());
        // Nothing has started this early, so the result is null.
        Assert.Null(data.GetCurrentReward(new DateTime(2026, 1, 1)));
    }

    /// <summary>
    /// Index 7 is one past the last of seven days and -1 lies before the first, so neither pays,
    /// even where it equals the day index.
    /// </summary>
    [Theory]
    // day index, claimed already, index claimed, coins after
    [InlineData(0, false, 0, 10)]
    [InlineData(0, false, 1, 0)]
    [InlineData(2, false, 2, 30)]
    [InlineData(2, true, 2, 0)]
    [InlineData(7, false, 7, 0)]
    [InlineData(0, false, -1, 0)]
    public void Only_todays_day_can_be_taken_once(int dayIndex, bool claimed, int claim, int coins)
    {
        var record = DataManager.GetPlayerData();
        // Matches the start of the collection below; with another date Initialization would set
        // the day index back to 0.
        record.DailyRewardStartDate = "01/02/2026 12:00:00 AM";
        record.DailyRewardIndex = dayIndex;
        record.IsDailyRewardClaimed = claimed;
        var calendar = Calendar(Calendar(("01/02/2026 12:00:00 AM", 7)));
        int claims = 0;
        void Count() => claims++;
        DailyReward.OnRewardClaim += Count;
        try
        {
            Assert.True(calendar.Initialization(Noon));
            calendar.ClaimReward(claim);
            // The second claim must change nothing: neither the coins nor the number of events may
            // grow.
            calendar.ClaimReward(claim);
        }
        finally
        {
            // The event is static and would otherwise keep calling this counter in later tests.
            DailyReward.OnRewardClaim -= Count;
        }
        Assert.Equal(coins, record.Coin);
        Assert.Equal(coins > 0 ? 1 : 0, claims);
        Assert.Equal(coins > 0 || claimed, record.IsDailyRewardClaimed);
    }

    [Fact]
    public void A_new_collection_restarts_the_day_index_and_the_same_one_later_does_not()
    {
        var record = DataManager.GetPlayerData();
        // Differs from the start of the collection in force, so the index 4 belongs to another
        // collection and is reset.
        record.DailyRewardStartDate = "01/01/0001 12:00:00 AM";
        record.DailyRewardIndex = 4;
        var calendar = Calendar(Calendar(("01/02/2026 12:00:00 AM", 7)));

        calendar.Initialization(Noon);
        Assert.Equal((0, "01/02/2026 12:00:00 AM"), (record.DailyRewardIndex, record.DailyRewardStartDate));

        record.DailyRewardIndex = 3;
        // Three days later the same collection is in force, so its start matches the record and
        // the index stays at 3.
        calendar.Initialization(Noon.AddDays(3));
        Assert.Equal(3, record.DailyRewardIndex);
    }

    [Fact]
    public void A_bundle_grants_all_its_entries_with_one_save_and_an_empty_one_leaves_the_day_open()
    {
        AppFlags.BuffDoubleRewardActive = true;
        var record = DataManager.GetPlayerData();
        record.DailyRewardStartDate = "01/02/2026 12:00:00 AM";
        string bundle = "{\"type\":\"Bundle\",\"bundle\":[" + Day("Coin", 50) + ",{\"type\":\"Costume\",\"itemid\":\"cos_rivod_king\"}]}";
        string empty = "{\"type\":\"Bundle\",\"bundle\":[]}";
        // The empty bundle is day 0 and the filled one day 1.
        var calendar = Calendar("{\"rewardData\":[{\"startTime\":\"01/02/2026 12:00:00 AM\",\"rewards\":[" + empty + "," + bundle + "]}]}");
        calendar.Initialization(Noon);
        // Counted after Initialization, so that only writes made by the claims are compared.
        int writes = Store.Writes.Count;

        calendar.AutoClaimDailyReward();
        Assert.False(record.IsDailyRewardClaimed);

        record.DailyRewardIndex = 1;
        calendar.AutoClaimDailyReward();
        // The bundle holds 50 coins and the double reward buff makes them 100.
        Assert.Equal(100, record.Coin);
        Assert.Contains("cos_rivod_king", record.PurchasedCostumeList!);
        Assert.True(record.IsDailyRewardClaimed);
        Host.Step(2);
        // One write for both entries: a save per entry would give two.
        Assert.Equal(writes + 1, Store.Writes.Count);
    }

    /// <summary>
    /// The four cases are an entry without a type, a character without an item id, a start date in
    /// another format, and no collections at all. In each, Initialization returns false and the
    /// completion event stays silent.
    /// </summary>
    [Theory]
    [InlineData("{\"rewardData\":[{\"startTime\":\"01/02/2026 12:00:00 AM\",\"rewards\":[{\"amount\":5}]}]}")]
    [InlineData("{\"rewardData\":[{\"startTime\":\"01/02/2026 12:00:00 AM\",\"rewards\":[{\"type\":\"Character\"}]}]}")]
    [InlineData("{\"rewardData\":[{\"startTime\":\"2026-02-01\",\"rewards\":[]}]}")]
    [InlineData("{}")]
    public void A_calendar_that_cannot_be_read_or_has_nothing_in_force_opens_nothing(string json)
    {
        int opened = 0;
        void Count() => opened++;
        DailyReward.OnInitializationComplete += Count;
        try
        {
            Assert.False(Calendar(json).Initialization(Noon));
        }
        finally
        {
            DailyReward.OnInitializationComplete -= Count;
        }
        Assert.Equal(0, opened);
    }

    [Fact]
    public void The_packaged_calendar_is_in_force_with_seven_days()
    {
        var data = DailyRewardData.Parse(DailyCalendarDefaults.Json)!;
        var current = data.GetCurrentReward(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc))!;
        Assert.Equal(7, current.GetTotalReward());
        // Index 6 is the seventh and last day, the only one checked for being a bundle.
        Assert.IsType<BundleReward>(current.GetRewards()[6]);
    }

    /// <summary>
    /// The reset is at 5:00. From 2:00 it is three hours away; at 6:30 today's has passed, so the
    /// count runs to 5:00 tomorrow, 22 hours 30 minutes.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "3h 0m")]
    [InlineData(6, 30, "22h 30m")]
    public void The_countdown_shows_the_time_to_the_next_reset_time_of_day(int hour, int minute, string text)
    {
        Remote.Values[RemoteConfigs.DailyResetTimeKey] = "{\"hour\":5,\"minute\":0,\"seconds\":0}";
        Clock.UtcNow = Noon.Date.AddHours(hour).AddMinutes(minute);
        // Called by hand in place of a real fetch, so that the reset time set above is taken over
        // before the calendar starts.
        DailyReset.Instance.OnFetchComplete(new Nettlerun.Cloud.ConfigFetchResult(Nettlerun.Cloud.ConfigOrigin.Remote));
        var calendar = new GameObject("Calendar").AddComponent<DailyReward>();
        calendar._dailyResetText = Nettlerun.Engine.UI.UIFactory.Text(Nettlerun.Engine.UI.UIFactory.Canvas(), "Countdown", string.Empty);

        Host.Step(2);

        Assert.Equal(text, calendar._dailyResetText.Text);
    }
}
