/*
 * Drives the ad service through loading, showing, closing and abandoning, and compares the full
 * sequence of events it raises. NewAds subscribes to the events and Record writes them as text
 * into one shared list, so a missing, extra or reordered event fails the comparison. Time moves
 * only when a test advances the fake clock, so countdowns need no real waiting. Calls go through
 * ContextScope with the manual loop, and Settle then pumps it so that queued events reach the list
 * before the assertions.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class AdServiceTests
{
    private readonly FakeClock clock = new();
    private readonly ManualContext loop = new();
    private readonly List<string> events = new();

    private AdService NewAds(bool failLoads = false)
    {
        var ads = new AdService(new AdSettings { FailLoads = failLoads }, clock);
        ads.Loaded += p => Record("loaded " + p);
        ads.LoadFailed += (p, _) => Record("load failed " + p);
        ads.Opened += p => Record("opened " + p);
        ads.Closed += p => Record("closed " + p);
        ads.ShowFailed += (p, _) => Record("show failed " + p);
        ads.UserEarnedReward += p => Record("reward " + p);
        ads.RewardedOutcome += (p, earned) => Record("outcome " + p + " " + earned);
        return ads;
    }

    /// <summary>
    /// An event raised outside the pumped loop gets a prefix that no expected list contains, so
    /// each list comparison also checks where events are delivered.
    /// </summary>
    private void Record(string text) => events.Add(ManualContext.IsPumping ? text : "OFF LOOP " + text);

    private Task Settle() => loop.PumpFor(20);

    [Fact]
    public async Task A_rewarded_ad_counts_down_then_pays_out_once_on_close()
    {
        var ads = NewAds();
        bool? loaded = null;
        // The callback's answer starts as null, so a callback that never runs can be told from one
        // that reports false.
        ContextScope.Call(loop, () => ads.Load(AdPlacement.DailyReward, ok => loaded = ok));
        await Settle();
        Assert.True(loaded);
        Assert.True(ads.CanShow(AdPlacement.DailyReward));

        ContextScope.Call(loop, () => ads.Show(AdPlacement.DailyReward));
        var card = ads.CurrentAd!;
        Assert.Equal(("Advertisement", 5), (card.Title, card.SecondsLeft(clock.UtcNow)));
        clock.Advance(TimeSpan.FromSeconds(2.5));
        // Half of the five seconds has passed and 2.5 remain. The card rounds up to 3, so it
        // doesn't show less time than is left.
        Assert.Equal(3, card.SecondsLeft(clock.UtcNow));
        // Closing during the countdown is refused and leaves the ad open, so the same ad can still
        // pay out after the next 2.5 seconds.
        Assert.False(ads.Close());
        clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.True(card.CanClose(clock.UtcNow));
        Assert.True(ads.Close());
        await Settle();

        // The reward and its outcome come before the closed event, so a listener for the close can
        // rely on the payout having been announced.
        Assert.Equal(["loaded DailyReward", "opened DailyReward", "reward DailyReward", "outcome DailyReward True", "closed DailyReward"], events);
        Assert.Null(ads.CurrentAd);
        // Showing uses up the loaded ad, so another load is needed before the next show.
        Assert.False(ads.CanShow(AdPlacement.DailyReward));
    }

    [Fact]
    public async Task Showing_without_a_loaded_ad_or_twice_reports_no_reward_at_once()
    {
        var ads = NewAds();
        // The four calls are show with nothing loaded, load, show, and show again while the ad is
        // open. The first and last each fail with an outcome of False, so a caller waiting for an
        // outcome gets one either way.
        ContextScope.Call(loop, () => ads.Show(AdPlacement.RestoreCoinPool));
        ContextScope.Call(loop, () => ads.Load(AdPlacement.RestoreCoinPool));
        ContextScope.Call(loop, () => ads.Show(AdPlacement.RestoreCoinPool));
        ContextScope.Call(loop, () => ads.Show(AdPlacement.RestoreCoinPool));
        await Settle();
        Assert.Equal(
            ["show failed RestoreCoinPool", "outcome RestoreCoinPool False", "loaded RestoreCoinPool", "opened RestoreCoinPool", "show failed RestoreCoinPool", "outcome RestoreCoinPool False"],
            events);
        // The refused second show must not disturb the ad that is already open.
        Assert.NotNull(ads.CurrentAd);
    }

    [Fact]
    public async Task An_abandoned_ad_and_an_interstitial_pay_nothing()
    {
        var ads = NewAds();
        // All five calls run in one go without pumping between them, so a loaded ad must be ready
        // to show before its Loaded event has been delivered.
        ContextScope.Call(loop, () =>
        {
            ads.Load(AdPlacement.DoubleRewardBuff);
            ads.Show(AdPlacement.DoubleRewardBuff);
            // Abandoning works with no time passed, unlike Close. It reports an outcome of False
            // and raises no reward event.
            ads.Abandon();
            ads.Load(AdPlacement.Interstitial);
            ads.Show(AdPlacement.Interstitial);
        });
        // Only the interstitial is still open here. It closes without a reward or an outcome
        // event, since it has nothing to pay.
        clock.Advance(TimeSpan.FromSeconds(5));
        ContextScope.Call(loop, () => ads.Close());
        await Settle();
        Assert.Equal(
            ["loaded DoubleRewardBuff", "opened DoubleRewardBuff", "outcome DoubleRewardBuff False", "closed DoubleRewardBuff", "loaded Interstitial", "opened Interstitial", "closed Interstitial"],
            events);
    }

    [Fact]
    public async Task Failing_loads_leave_nothing_to_show()
    {
        var ads = NewAds(failLoads: true);
        bool? loaded = null;
        ContextScope.Call(loop, () => ads.Load(AdPlacement.DailyReward, ok => loaded = ok));
        await Settle();
        Assert.False(loaded);
        Assert.Equal(["load failed DailyReward"], events);
        Assert.False(ads.CanShow(AdPlacement.DailyReward));
    }
}
