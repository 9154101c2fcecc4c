/*
 * Covers the offers that trade a watched ad for a reward, and the reports sent when an ad ends. An
 * offer keeps its used chances in memory and in PlayerPrefs, where the daily reset clears the coin
 * pool's count. The offer tests call OnUserRewarded directly and need no ad. The last test goes
 * through the ad wrapper itself, loading, showing and closing an ad with frames in between,
 * because its callbacks come back through the loop.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.LiveOps.Ads;
using Nettlerun.Game.LiveOps.Daily;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

public sealed class LimitedAdsTests : DailyLoopFixture
{
    private AdsCoinPool CoinPoolOffer(out CoinPool pool)
    {
        var menu = new GameObject("Menu");
        // The offer sits on the same object as the pool it refills. The stored amount has to be
        // set before this, as the tests do.
        pool = menu.AddComponent<CoinPool>();
        var offer = menu.AddComponent<AdsCoinPool>();
        offer.limit = 5;
        return offer;
    }

    [Fact]
    public void Each_reward_refills_the_pool_and_uses_a_chance_that_the_daily_reset_gives_back()
    {
        DataManager.UpdateCoinPoolAmount(50);
        var offer = CoinPoolOffer(out var pool);
        var shown = new List<string>();
        offer.ChanceChanged += ads => shown.Add(ads.GetCurrentLimit() + "/" + ads.GetTotalLimit());

        offer.OnUserRewarded(null);
        offer.OnUserRewarded(null);
        // Each reward adds 20, so two of them take 50 to 90, in the stored value and in the live
        // pool alike.
        Assert.Equal(90, CoinPoolUtility.GetCurrentEnergy());
        Assert.Equal(90, pool._currentEnergy);
        Assert.Equal(new[] { "1/5", "2/5" }, shown);

        // A new menu reads the stored count back.
        var next = CoinPoolOffer(out _);
        next.LoadCurrentLimit();
        Assert.Equal(2, next.GetCurrentLimit());

        Remote.Values[RemoteConfigs.DailyResetTimeKey] = "{}";
        // A later morning, so that the midnight reset time given by "{}" has passed when the
        // fetch's answer runs the check.
        Clock.UtcNow = new DateTime(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);
        DailyReset.Instance.OnFetchComplete(new ConfigFetchResult(ConfigOrigin.Remote));
        // The reset clears the stored count only, so an offer that is already alive has to load it
        // again to see 0.
        next.LoadCurrentLimit();
        Assert.Equal(0, next.GetCurrentLimit());
    }

    [Fact]
    public void A_reward_at_the_top_stops_the_refill_and_a_missing_count_leaves_the_count_alone()
    {
        DataManager.UpdateCoinPoolAmount(95);
        var offer = CoinPoolOffer(out var pool);
        // A reward must also work on a pool that has no countdown text.
        pool.energyCooldown = null;
        pool._isRecharge = true;
        offer.currentLimit = 3;
        offer.LoadCurrentLimit();
        // With no stored count, loading keeps the 3 in memory and doesn't turn it into 0.
        Assert.Equal(3, offer.currentLimit);

        offer.OnUserRewarded(null);
        // 95 + 20 would be 115, so the amount stops at the maximum and the running recharge ends.
        Assert.Equal(CoinPoolData.GetMaxEnergy(), pool._currentEnergy);
        Assert.False(pool._isRecharge);
        Assert.Equal(4, PlayerPrefs.GetInt(PlayerPrefsKey.CoinPoolAdsChanceKey));
    }

    [Fact]
    public void The_results_offer_reads_its_count_when_created()
    {
        PlayerPrefs.SetInt(PlayerPrefsKey.DoubleRewardChanceKey, 2);
        // The count is stored before the component is added, since this offer loads it on creation
        // without a call to LoadCurrentLimit.
        var offer = new GameObject("Results").AddComponent<AdsDoubleReward>();
        Assert.Equal(2, offer.GetCurrentLimit());
        offer.ResetLimit();
        Assert.Equal(0, offer.GetCurrentLimit());
        // ResetLimit clears only the count in memory. IsOverLimit reads the stored one again,
        // which is why the next line finds 2 once more.
        Assert.False(offer.IsOverLimit());
        Assert.Equal(2, offer.GetCurrentLimit());
    }

    [Fact]
    public void Every_report_reaches_each_subscriber_once_and_the_second_network_reports_no_ad()
    {
        var heard = new List<string>();
        void First(bool earned) => heard.Add("first:" + earned);
        void Second(bool earned) => heard.Add("second:" + earned);
        var ads = GAdMobAds.Instance;
        AdsManager.SubscribeEvent(First);
        AdsManager.SubscribeEvent(Second);
        ads.LoadDailyRewardedAds(_ => { });
        Host.Step(2);
        ads.ShowDailyRewardedAds(_ => { });
        Host.Step(2);
        // Closing after the countdown counts as earned, so both subscribers hear True.
        WatchToTheEnd();
        AdsManager.UnsubscribeEvent(Second);
        // Nothing loaded: refused at once, still one report.
        ads.ShowDailyRewardedAds(_ => { });
        Host.Step(2);
        AdsManager.UnsubscribeEvent(First);
        // Nobody is subscribed any more, so this refusal adds nothing and the list stays at three
        // entries.
        ads.ShowDailyRewardedAds(_ => { });
        Host.Step(2);
        Assert.Equal(new[] { "first:True", "second:True", "first:False" }, heard);

        var other = LevelPlayAds.Instance;
        other.getRewardedAds = true;
        other.OnRewardedAction += earned => heard.Add("other:" + earned);
        other.ShowRewardedAds();
        // Showing on this network clears the flag and reports False within the call itself, so no
        // frame has to run first.
        Assert.False(other.getRewardedAds);
        Assert.False(other.IsRewardedAdsAvailable());
        Assert.Equal("other:False", heard[^1]);
    }
}
