/*
 * Drives EventNotificationManager through visits to the main menu and checks which popups appear,
 * in what order and when a run ends. Popup makes templates for the manager's list, and Visit
 * starts a run, closes what shows and adds its key to the shared shown list. Repeated visits in a
 * test use the same manager and player data, so hiding and show-once rules carry over from one to
 * the next. The later theories test date windows, partly through whole visits and partly by
 * calling the date checks directly.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.LiveOps;

public sealed class StartupNotificationTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly EventNotificationManager manager;
    private readonly List<string> shown = new();

    public StartupNotificationTests()
    {
        host.Runtime.MakeCurrent();
        // A finished tutorial and an arrival from the title screen are the conditions for a run.
        // Tests that expect none change one of the two.
        DataManager.SetIsDoneTutorial(true);
        Nettlerun.Game.Startup.LoadingScreenManager.Destination = Nettlerun.Game.Startup.LoadingScreenManager.DestinationType.TitleToMainMenu;
        var container = new GameObject("Notifications");
        manager = new GameObject("Notification Manager").AddComponent<EventNotificationManager>();
        manager._notifContainer = container;
    }

    /// <summary>A plain popup: a close button and, when asked, a hide-for-today box; records when it shows.</summary>
    private Template Popup<T>(string key, bool onlyOnce = false, bool toggle = false, Action<T>? setUp = null) where T : EventNotification, new()
        => new("Popups/" + key, obj =>
        {
            // This body runs when the manager instantiates the template, not when the test lists
            // it. The setUp callback comes last, so it can override the defaults set here.
            var popup = obj.AddComponent<T>();
            popup._key = key;
            popup._onlyShowOnce = onlyOnce;
            popup._cancelBtn = obj.AddComponent<Button>();
            if (toggle) popup._hideForTodayToggle = new GameObject(key + " Toggle").AddComponent<Toggle>();
            setUp?.Invoke(popup);
        });

    /// <summary>
    /// Fails in its condition check, before it can show. The visit test puts it between working
    /// popups to prove that one bad entry does not stop the rest.
    /// </summary>
    private sealed class ThrowingNotification : EventNotification
    {
        public override void CheckCanShow() => throw new FormatException("malformed remote value");
    }

    /// <summary>
    /// The manager may still refer to a popup that has been destroyed; that counts as no popup
    /// here.
    /// </summary>
    private EventNotification? Active => manager._activeNotif is { IsDestroyed: false } popup ? popup : null;

    /// <summary>Runs one menu visit: every popup that shows is closed (ticking its box when asked).</summary>
    private void Visit(Func<string, bool>? tick = null)
    {
        // Clearing this flag is what lets the manager begin another run. The loop goes on until
        // the flag is set again and the run is over, so it does not stop in the frames before the
        // run starts. The guard ends a stuck run after 50 steps.
        manager._isOpeningTransition = false;
        for (int guard = 0; guard < 50 && (manager.IsRunning || !manager._isOpeningTransition); guard++)
        {
            host.Step();
            if (Active is { WasShown: true } popup)
            {
                shown.Add(popup._key);
                // The box is set before closing, since closing is when its state is taken. Without
                // a tick callback it keeps its current value, and the silent setter avoids raising
                // a change event.
                if (popup._hideForTodayToggle is { } box) box.SetIsOnWithoutNotify(tick?.Invoke(popup._key) ?? box.IsOn);
                popup.OnCancelButtonClicked();
            }
        }
        // Reports a run that used up the 50 steps without finishing.
        Assert.False(manager.IsRunning);
    }

    [Fact]
    public void A_visit_shows_the_due_popups_in_order_skips_failing_ones_and_ends_with_the_container_hidden_and_saved()
    {
        manager._notifList.AddRange(new[]
        {
            Popup<TestNotification>("first", setUp: p => p._testShow = true),
            Popup<ThrowingNotification>("broken"),
            Popup<TestNotification>("switched off", setUp: p => p._testShow = false),
            Popup<TestNotification>("last", setUp: p => p._testShow = true),
        });
        // Counted after set-up, so the later comparison sees writes made by the visit itself.
        int writes = Store.Writes.Count;
        Visit();

        Assert.Equal(new[] { "first", "last" }, shown);
        Assert.False(manager._notifContainer!.ActiveSelf);
        Assert.Equal(1, manager.ClosedRuns);
        Assert.True(Store.Writes.Count > writes);
    }

    [Fact]
    public void Show_once_beats_its_toggle_and_hide_for_today_lasts_until_the_daily_reset()
    {
        manager._notifList.AddRange(new[]
        {
            Popup<TestNotification>("welcome pack", onlyOnce: true, toggle: true, setUp: p => p._testShow = true),
            Popup<TestNotification>("news", toggle: true, setUp: p => p._testShow = true),
        });
        // Both closed with the box unticked; the news ticked on the second visit.
        Visit(tick: _ => false);
        // The first visit shows both popups and the second just the news, which is now ticked. The
        // third therefore shows nothing, leaving three entries in the list.
        Visit(tick: key => key == "news");
        Visit();
        // The show-once popup, closed with its box unticked, still never comes back.
        Assert.Equal(new[] { "welcome pack", "news", "news" }, shown);

        // The daily reset lifts the hide-for-today mark but not the show-once one, so the next
        // visit adds a single "news".
        DataManager.ResetDailyNotification();
        Visit();
        Assert.Equal(new[] { "welcome pack", "news", "news", "news" }, shown);
        Assert.True(DataManager.FindNotificationData("welcome pack")!.OnlyShowOnce);
    }

    [Fact]
    public void The_visit_that_ends_the_tutorial_has_no_run()
    {
        // The tutorial already counts as done here, so the arrival from it is the one thing
        // holding the run back.
        Nettlerun.Game.Startup.LoadingScreenManager.Destination = Nettlerun.Game.Startup.LoadingScreenManager.DestinationType.TutorialToMainMenu;
        manager._notifList.Add(Popup<TestNotification>("news", setUp: p => p._testShow = true));
        host.Step(3);
        Assert.Null(Active);
        Assert.Equal(0, manager.ClosedRuns);
    }

    [Fact]
    public void No_run_before_the_tutorial_is_done_and_an_empty_list_closes_at_once()
    {
        DataManager.SetIsDoneTutorial(false);
        manager._notifList.Add(Popup<TestNotification>("never", setUp: p => p._testShow = true));
        host.Step(3);
        Assert.Empty(shown);
        Assert.Equal(0, manager.ClosedRuns);

        // The same manager now becomes eligible. With its list emptied, the visit still counts as
        // a closed run and hides the container.
        DataManager.SetIsDoneTutorial(true);
        manager._notifList.Clear();
        Visit();
        Assert.Equal(1, manager.ClosedRuns);
        Assert.False(manager._notifContainer!.ActiveSelf);
    }

    [Fact]
    public void A_popup_opened_by_key_shows_whatever_its_condition_and_closing_it_ends_the_run()
    {
        // With the tutorial unfinished the manager starts no run of its own, so whatever appears
        // below was opened by key.
        DataManager.SetIsDoneTutorial(false);
        host.Step();
        manager._notifList.Add(Popup<TestNotification>("contest", setUp: p => p._testShow = false));
        manager._notifList.Add(Popup<TestNotification>("after", setUp: p => p._testShow = true));
        // An unknown key must leave the manager idle instead of failing or falling back to another
        // popup.
        manager.ShowNotificationOnce("nothing with this key");
        host.Step();
        Assert.Null(Active);

        manager.ShowNotificationOnce("contest");
        host.Step();
        Assert.True(Active is { WasShown: true, _key: "contest" });
        Active!.OnCancelButtonClicked();
        // The entry "after" is due and stands next in the list, yet it must not follow: a run
        // opened by key ends with its one popup.
        host.Step(2);
        Assert.False(manager.IsRunning);
        Assert.Null(Active);
    }

    /// <summary>
    /// Dates are written day first, and Noon is 12:00 on 1 March 2026. A window is open when start
    /// &lt; now &lt; end; an empty date removes its limit, while an unreadable one closes the
    /// window.
    /// </summary>
    [Theory]
    [InlineData("01/03/2026 12:00:00 PM", "02/03/2026 12:00:00 PM", false)] // exactly at the start
    [InlineData("28/02/2026 12:00:00 PM", "01/03/2026 12:00:00 PM", false)] // exactly at the end
    [InlineData("28/02/2026 12:00:00 PM", "02/03/2026 12:00:00 PM", true)]
    [InlineData("", "02/03/2026 12:00:00 PM", true)]
    [InlineData("28/02/2026 12:00:00 PM", "", true)]
    [InlineData("28/02/2026 12:00:00 PM", "2026-03-02", false)] // unreadable: closed
    public void Sale_windows_are_strict_at_both_ends_and_empty_dates_leave_them_open(string start, string end, bool open)
        => Assert.Equal(open, NotificationDates.IsOpen(start, end, Noon));

    /// <summary>
    /// One second either side of noon separates an ended sale from a running one. The "bought" row
    /// has a full day left, so the purchase alone must hide it.
    /// </summary>
    [Theory]
    [InlineData("buyone", "01/03/2026 11:59:59 AM", false)]
    [InlineData("buyone", "01/03/2026 12:00:01 PM", true)]
    [InlineData("bought", "02/03/2026 12:00:00 PM", false)]
    public void A_dated_sale_ends_at_its_end_date_and_never_shows_once_bought(string which, string end, bool shows)
    {
        if (which == "bought") Player.PurchasedSaleProduct = new List<string> { "buyone_getone_sale" };
        manager._notifList.Add(Popup<BuyOneGetOneNotification>("bogo", setUp: p => p.endSaleDate = end));
        Visit();
        Assert.Equal(shows, shown.Contains("bogo"));
    }

    [Theory]
    [InlineData("28/02/2026 12:00:00 PM", "02/03/2026 12:00:00 PM", true)]
    [InlineData("02/03/2026 12:00:00 PM", "03/03/2026 12:00:00 PM", false)]
    public void The_general_sale_popup_follows_the_store_pages_sale_table(string start, string end, bool shows)
    {
        // The popup is given just a sale id. Its dates come from the row with that id on the store
        // page in the scene, so the page must exist before the visit.
        var page = new GameObject("Store Page").AddComponent<Nettlerun.Game.Shop.IAPStorePage>();
        page.IapSales.Add(new Nettlerun.Game.Shop.IAPStorePage.SaleData(null, "spring_sale", start, end, string.Empty, string.Empty, string.Empty));
        manager._notifList.Add(Popup<SaleNotification>("spring", setUp: p => p.saleId = "spring_sale"));
        Visit();
        Assert.Equal(shows, shown.Contains("spring"));
    }

    /// <summary>
    /// The start is included and the end is not: Thursday 17:00 is open, Sunday 08:59 is still open
    /// and Sunday 09:00 is closed.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 5, 16, 59, false)] // Thursday
    [InlineData(2026, 3, 5, 17, 0, true)]
    [InlineData(2026, 3, 7, 23, 0, true)] // Saturday
    [InlineData(2026, 3, 8, 8, 59, true)] // Sunday
    [InlineData(2026, 3, 8, 9, 0, false)]
    [InlineData(2026, 3, 9, 12, 0, false)] // Monday
    public void The_game_master_window_runs_from_thursday_five_pm_to_sunday_nine_am(int y, int m, int d, int h, int min, bool open)
        => Assert.Equal(open, PlayWithGMEventNotification.IsInWindow(new DateTime(y, m, d, h, min, 0, DateTimeKind.Utc)));
}
