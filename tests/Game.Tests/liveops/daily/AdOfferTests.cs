/*
 * Presses the buttons of the ticket, coin restore and double reward offers and checks what reaches
 * the player record, the buff flags and the panels; the season pass experience buff is covered at
 * the end. A test writes its starting state into the record before it calls Open, because the
 * panels take up that state as they start. Watch then plays one ad from the offer's button to the
 * ad's end or early close. Run lets game time pass, and tests with long waits raise
 * Host.FrameDelta first to get by with fewer frames.
 */
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

/// <summary>The menu's three offers as the scene builds them, watched through the stand-in on the manual clock.</summary>
public sealed class AdOfferTests : DailyLoopFixture
{
    /// <summary>
    /// The second of running lets the panels start and their ads load, so an offer can be pressed
    /// as soon as this returns.
    /// </summary>
    private AdOfferPanels.Parts Open()
    {
        var canvas = UIFactory.Canvas();
        var content = UIFactory.Rect(canvas, "Content");
        var parts = AdOfferPanels.Build(canvas, content);
        Run(1f);
        return parts;
    }

    /// <summary>
    /// Goes the way a player does: open the panel, press its watch button, then finish or abandon
    /// the ad. The half seconds between let each step take effect, the last one letting the ad's
    /// report reach the offer.
    /// </summary>
    private void Watch(Nettlerun.Game.LiveOps.Ads.Ads offer, bool toTheEnd = true)
    {
        offer._showPanelBtn!.OnClick.Invoke();
        Run(0.5f);
        offer._adsPanel!.ShowBtn!.OnClick.Invoke();
        Run(0.5f);
        if (toTheEnd) WatchToTheEnd();
        else AdsService.Abandon();
        Run(0.5f);
    }

    [Fact]
    public void The_ticket_ad_pays_ten_tickets_once_and_hides_until_the_next_reset()
    {
        var parts = Open();
        var button = parts.Tickets._showPanelBtn!.GameObject;
        Assert.True(button.ActiveSelf);

        Watch(parts.Tickets);

        Assert.Equal(10, DataManager.GetTicket());
        DataManager.GetDailyRewardAdsData(out bool claimed);
        Assert.True(claimed);
        Assert.False(button.ActiveSelf);
        Assert.Equal("10", parts.Tickets._adsNotif!._rewardDesc!.Text);
        Assert.Contains("EVENT_ADS:ADS_TYPE=DAILY_REWARD_YES", Analytics.Events);
        // The other offers' ads were loaded too; none of them is paid for this one.
        Assert.Equal(100, CoinPoolUtility.GetCurrentEnergy());
        DataManager.GetRestoreCoinAdsData(out int restores, out _);
        Assert.Equal(5, restores);
        Assert.False(AppFlags.BuffDoubleRewardActive);
        // The overlay stays behind the notice until its OK.
        Run(2f);
        Assert.True(parts.Overlay._layout!.ActiveSelf);
        parts.Tickets._adsNotif._closeBtn!.OnClick.Invoke();
        Run(1f);
        Assert.False(parts.Overlay._layout.ActiveSelf);
        // Still ten: closing the notice must not pay a second time.
        Assert.Equal(10, DataManager.GetTicket());
    }

    [Fact]
    public void An_ad_closed_early_pays_nothing_and_closes_the_overlay()
    {
        var parts = Open();
        Watch(parts.Tickets, toTheEnd: false);
        Run(1f);

        Assert.Equal(0, DataManager.GetTicket());
        // The claim is recorded only with the payment, so a player who closes the ad early keeps
        // the day's offer.
        DataManager.GetDailyRewardAdsData(out bool claimed);
        Assert.False(claimed);
        Assert.False(parts.Overlay._layout!.ActiveSelf);
        Assert.False(parts.Tickets.isAdsShow);
    }

    [Fact]
    public void A_restore_adds_twenty_restarts_the_refill_step_and_starts_the_five_minute_wait()
    {
        // 70 plus the restore's 20 gives the 90 checked below, which is short of the full 100, so
        // the refill has to go on.
        DataManager.UpdateCoinPoolAmount(70);
        DataManager.UpdateCoinPoolLastCooldown(5000f);
        DataManager.UpdateCoinPoolChargeTime(StoredMoment.ToText(Noon));
        var parts = Open();
        Assert.True(parts.Restore._showPanelBtn!.GameObject.ActiveSelf);

        Watch(parts.Restore);

        Assert.Equal(90, CoinPoolUtility.GetCurrentEnergy());
        Assert.Equal(90, parts.CoinPool._currentEnergy);
        // A full refill step is 10800 seconds, three hours. The stored 5000 would have gone on
        // falling, so a value near the top proves a restart; the ten seconds of slack cover the
        // time run since the payment.
        Assert.InRange(parts.CoinPool._currentCooldown, 10790f, 10800f);
        DataManager.GetRestoreCoinAdsData(out int left, out _);
        Assert.Equal(4, left);
        // Above 80 the offer is not made; the watch button waits five minutes.
        Assert.False(parts.Restore._showPanelBtn.GameObject.ActiveSelf);
        Assert.False(parts.Restore._adsPanel!.ShowBtn!.Interactable);
        // A few of the 300 seconds have passed by now, so the last digit is left open: 4:50 to
        // 4:59 all match.
        Assert.StartsWith("00:04:5", parts.Restore._countdownTMP!.Text);

        // With frames of half a second the five minutes take about 600 of them.
        Host.FrameDelta = 0.5f;
        Run(300f);
        Assert.True(parts.Restore._adsPanel.ShowBtn.Interactable);
        Assert.Equal("4/5", parts.Restore._amountLeftTMP!.Text);
        Assert.Equal(string.Empty, parts.Restore._countdownTMP.Text);
    }

    [Fact]
    public void A_restore_that_fills_the_pool_stops_the_refill()
    {
        // 80 is the highest amount at which the offer is made, and 80 + 20 lands exactly on the
        // full 100.
        DataManager.UpdateCoinPoolAmount(80);
        DataManager.UpdateCoinPoolLastCooldown(5000f);
        DataManager.UpdateCoinPoolChargeTime(StoredMoment.ToText(Noon));
        var parts = Open();
        // Checked before the ad, so that the stop seen afterwards is known to come from the
        // restore.
        Assert.True(parts.CoinPool._isRecharge);

        Watch(parts.Restore);

        Assert.Equal(100, CoinPoolUtility.GetCurrentEnergy());
        Assert.False(parts.CoinPool._isRecharge);
        Assert.Equal(string.Empty, parts.CoinPool.energyCooldown!.Text);
    }

    [Fact]
    public void With_no_restores_left_the_watch_button_stays_off()
    {
        DataManager.UpdateCoinPoolAmount(40);
        // The last restore lies an hour back, far beyond the five-minute wait, so only the count
        // of 0 can keep the button off.
        DataManager.UpdateRestoreCoinAdsData(0, StoredMoment.ToText(Noon.AddHours(-1)));
        // The day's reset ran already: the count stays at 0.
        DataManager.GetPlayerData().LastLoginTime = TimeManager.DateToString(Noon.AddDays(1).Date);
        var parts = Open();

        parts.Restore._showPanelBtn!.OnClick.Invoke();
        Run(1f);
        // The panel still opens; only its watch button is disabled.
        Assert.True(parts.Restore._adsPanel!.GameObject.ActiveSelf);
        Assert.False(parts.Restore._adsPanel.ShowBtn!.Interactable);
    }

    [Fact]
    public void The_buff_runs_an_hour_then_waits_two_before_it_is_offered_again()
    {
        // Starting at 10:00, the hour of buff and the two hours of waiting end soon after 13:00,
        // within one UTC day.
        Clock.UtcNow = Noon.Date.AddHours(10);
        var parts = Open();
        Watch(parts.Buff);
        Assert.True(AppFlags.BuffDoubleRewardActive);
        Assert.Equal("Double reward buff activated", parts.Buff._adsNotif!._rewardDesc!.Text);
        // The offer's button stays enabled while the buff runs; it goes off only when the wait
        // begins.
        Assert.True(parts.Buff._showPanelBtn!.Interactable);

        Host.FrameDelta = 1f;
        Run(3600f);
        Assert.False(AppFlags.BuffDoubleRewardActive);
        Assert.False(parts.Buff._showPanelBtn.Interactable);
        // Two hours are 7200 seconds; five more make sure that the end of the wait has been
        // passed.
        Run(7205f);
        Assert.True(parts.Buff._showPanelBtn.Interactable);
        DataManager.GetBuffDoubleRewardAdsData(out bool active, out string? time);
        // Once the wait is over the record is back to inactive with no stored moment.
        Assert.Equal((false, null), (active, time));
    }

    [Fact]
    public void A_buff_found_over_waits_from_its_start_and_a_moment_that_does_not_read_frees_the_offer()
    {
        // Started at 10:30, the one-hour buff ended at 11:30 while nothing was running. The record
        // then gets the start plus 120 minutes, 12:30, which is still ahead of Noon, so the offer
        // stays off.
        DataManager.UpdateBuffDoubleRewardAdsData(true, StoredMoment.ToText(Noon.AddMinutes(-90)));
        var parts = Open();
        DataManager.GetBuffDoubleRewardAdsData(out bool active, out string? time);
        Assert.False(active);
        Assert.Equal(StoredMoment.ToText(Noon.AddMinutes(-90 + 120)), time);
        Assert.False(parts.Buff._showPanelBtn!.Interactable);

        // A text that cannot be parsed must not lock the offer for good, so it counts as no wait
        // at all.
        DataManager.UpdateBuffDoubleRewardAdsData(false, "31/31/2026 99:00");
        parts.Buff.UpdateComponent();
        Assert.True(parts.Buff._showPanelBtn.Interactable);
    }

    /// <summary>
    /// 90061 seconds are 1 day, 1 hour, 1 minute and 1 second, of which only days and hours are
    /// shown. Below a minute the text is 0m, and each part keeps its trailing space.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d 1h ")]
    [InlineData(3700, "1h 1m ")]
    [InlineData(59, "0m ")]
    public void The_experience_buff_counts_down_in_its_two_largest_parts(int seconds, string text)
        => Assert.Equal(text, Nettlerun.Game.LiveOps.Ads.BuffEXPSeasonPass.CountdownText(seconds));

    [Fact]
    public void The_experience_buff_runs_thirty_days_from_a_code_and_ends_when_found_over()
    {
        Open();
        // This buff is not among the parts Open returns, so it is looked up by type.
        var buff = Nettlerun.Engine.Objects.FindObjectOfType<Nettlerun.Game.LiveOps.Ads.BuffEXPSeasonPass>()!;
        buff.ActivateBuff();
        Run(1f);
        Assert.True(AppFlags.BuffEXPSeasonPassActive);
        Assert.True(buff._expBuffNotif!.ActiveSelf);
        Assert.StartsWith("29d 23h", buff._countdownTMP!.Text);

        // Moves the clock without running frames, so the buff has to be told to look at the time
        // again.
        Clock.Advance(TimeSpan.FromDays(30));
        buff.UpdateComponent();
        Assert.False(AppFlags.BuffEXPSeasonPassActive);
        DataManager.GetBuffEXPSeasonPassData(out bool active, out _);
        Assert.False(active);
    }
}
