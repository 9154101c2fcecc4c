/*
 * Checks that the ad wrapper gives the outcome of a show once, to the callback passed with that
 * show, and on the loop thread. Offer tags an outcome with a letter and reports keeps the order of
 * arrival, so "B:False,A:True" means that B was turned down while A's ad was still on screen and
 * that A was paid afterwards.
 */
using Nettlerun.Cloud;
using Nettlerun.Game.LiveOps.Ads;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

public sealed class AdsWrapperTests : DailyLoopFixture
{
    private readonly List<string> reports = new();

    private Action<bool> Offer(string name) => earned => reports.Add(name + ":" + earned);

    [Theory]
    [InlineData("rewarded then closed", "A:True")]
    [InlineData("closed without reward", "A:False")]
    [InlineData("failed to open", "B:False,A:True")]
    [InlineData("show twice", "B:False,A:True")]
    [InlineData("show without a load", "A:False")]
    public void Each_shown_ad_reports_once_to_the_offer_that_showed_it(string path, string expected)
    {
        var ads = GAdMobAds.Instance;
        // A show needs a loaded ad; the case that skips the load gets its False without any ad
        // opening.
        if (path != "show without a load") ads.LoadRestoreCoinPoolRewardedAds(_ => { });
        Host.Step(2);

        ads.ShowRestoreCoinpoolRewardedAds(Offer("A"));
        Host.Step(2);
        switch (path)
        {
            case "closed without reward":
                AdsService.Abandon();
                break;
            case "failed to open":
                // Another placement cannot open while this ad is on screen.
                ads.LoadDailyRewardedAds(_ => { });
                Host.Step(2);
                ads.ShowDailyRewardedAds(Offer("B"));
                Host.Step(2);
                WatchToTheEnd();
                break;
            case "show twice":
                // The same placement is already on screen, so B is refused at once and A's
                // callback must survive it.
                ads.ShowRestoreCoinpoolRewardedAds(Offer("B"));
                Host.Step(2);
                WatchToTheEnd();
                break;
            case "rewarded then closed":
                WatchToTheEnd();
                break;
        }
        Host.Step(5);
        // A spent ad shows no more: a later show reports for its own caller only.
        ads.ShowRestoreCoinpoolRewardedAds(Offer("C"));
        Host.Step(2);

        // The closing C:False also proves that A and B hear nothing from a later show.
        Assert.Equal(expected.Split(',').Append("C:False"), reports);
    }

    [Fact]
    public void A_report_from_another_thread_reaches_the_offer_on_the_loop_thread()
    {
        var ads = GAdMobAds.Instance;
        ads.LoadDoubleRewardBuffRewardedAds(_ => { });
        Host.Step(2);
        int loopThread = Environment.CurrentManagedThreadId;
        int? heardOn = null;
        // Shown with no loop context: the service answers on a pool thread, as a real one may.
        SynchronizationContext.SetSynchronizationContext(null);
        ads.ShowDoubleRewardBuffRewardedAds(_ => heardOn = Environment.CurrentManagedThreadId);
        Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.True(AdsService.Close());

        // The report is posted from another thread at no fixed moment, so the loop is stepped
        // until it arrives, for five seconds at most.
        Assert.True(Host.StepUntil(() => heardOn is not null, TimeSpan.FromSeconds(5)));
        Assert.Equal(loopThread, heardOn);
        Assert.Equal(AdState.None, AdsService.StateOf(AdPlacement.DoubleRewardBuff));
    }
}
