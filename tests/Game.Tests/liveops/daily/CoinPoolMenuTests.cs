/*
 * Drives the coin pool on a menu scene through refilling, leaving, reopening and quitting, and
 * checks both the live component and the stored values. Each test stores a pool state first, then
 * opens the menu, since opening is when time away gets counted. Energy comes back 20 at a time up
 * to 100, one step per cooldown. Run moves the clock and the frames together, while a bare
 * Host.Step runs frames with the clock standing still.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

/// <summary>The menu's coin pool on the manual clock, with ten-second refill steps so real time can be stepped through.</summary>
public sealed class CoinPoolMenuTests : DailyLoopFixture
{
    private const string Menu = "Pool Menu";

    public CoinPoolMenuTests()
    {
        // The cooldown is static, so it outlives the test. OnDispose puts 10800 seconds back for
        // whatever runs next.
        CoinPoolData.SetCooldown(10f);
        Host.FrameDelta = 0.25f;
        var scenes = Host.Runtime.Scenes;
        scenes.Catalogue.Register(Menu, _ =>
        {
            var canvas = UIFactory.Canvas();
            var pool = canvas.GameObject.AddComponent<CoinPool>();
            pool.energyCooldown = UIFactory.Text(canvas, "Cooldown", string.Empty);
        });
        scenes.Catalogue.Register("Elsewhere", _ => new GameObject("Elsewhere"));
    }

    protected override void OnDispose()
    {
        // Goes before the base teardown, which unloads the scene and restores the process-wide
        // state.
        CoinPoolData.SetCooldown(10800f);
        base.OnDispose();
    }

    private CoinPool OpenMenu()
    {
        Host.Runtime.Scenes.LoadScene(Menu);
        // These two frames let the scene load, and they also use up part of the countdown, so
        // later checks allow for up to half a second.
        Run(0.5f);
        return Objects.FindObjectOfType<CoinPool>()!;
    }

    private void LeaveMenu()
    {
        Host.Runtime.Scenes.LoadScene("Elsewhere");
        Host.Step(2);
    }

    private void SavedPool(int energy, float left)
    {
        DataManager.UpdateCoinPoolAmount(energy);
        DataManager.UpdateCoinPoolLastCooldown(left);
        // The moment is taken from the clock as it stands, so a test that moves the clock must
        // call this first.
        DataManager.UpdateCoinPoolChargeTime(StoredMoment.ToText(Clock.UtcNow));
    }

    [Fact]
    public void A_new_player_starts_full_with_no_countdown()
    {
        var pool = OpenMenu();
        Assert.Equal(100, pool._currentEnergy);
        Assert.Equal(string.Empty, pool.energyCooldown!.Text);
        Assert.False(pool._isRecharge);
    }

    [Fact]
    public void The_pool_refills_a_step_at_a_time_while_the_menu_is_open_and_stops_full()
    {
        SavedPool(70, 10f);
        var pool = OpenMenu();
        Assert.True(pool._isRecharge);

        // One ten-second step takes 70 to 90. The next would give 110 and is held at 100, which
        // ends the recharge and empties the text.
        Run(10f);
        Assert.Equal(90, CoinPoolUtility.GetCurrentEnergy());
        Run(10f);
        Assert.Equal(100, CoinPoolUtility.GetCurrentEnergy());
        Assert.False(pool._isRecharge);
        Assert.Equal(string.Empty, pool.energyCooldown!.Text);
    }

    [Fact]
    public void Time_away_counts_from_the_end_of_the_saved_step_across_a_restart()
    {
        SavedPool(40, 10f);
        OpenMenu();
        Run(4f);
        LeaveMenu();
        // Compared with no decimals, because opening the menu already took a fraction of a second
        // beyond the four run here.
        Assert.Equal(6f, CoinPoolUtility.GetLastCooldown(), 0);

        // Twenty seconds with the app closed: the saved step's 6 s, one whole step, 4 s into the next.
        Clock.Advance(TimeSpan.FromSeconds(20));
        var pool = OpenMenu();
        // From 40, the remaining 6 s give 60 and the next 10 s give 80. The last 4 s leave about 6
        // s, less the frames spent opening.
        Assert.Equal(80, pool._currentEnergy);
        Assert.Equal(80, CoinPoolUtility.GetCurrentEnergy());
        Assert.InRange(pool._currentCooldown, 5f, 6f);
    }

    [Fact]
    public void A_clock_set_back_refills_nothing_and_keeps_the_stored_moment()
    {
        SavedPool(40, 8f);
        var saved = Clock.UtcNow;
        Clock.Advance(TimeSpan.FromHours(-2));

        var pool = OpenMenu();
        Assert.Equal(40, pool._currentEnergy);
        // Exactly 8, although opening ran half a second: the countdown stands still while the
        // stored moment lies ahead of the clock.
        Assert.Equal(8f, pool._currentCooldown);
        LeaveMenu();
        Assert.Equal(saved, CoinPoolUtility.GetLastDatetime());
    }

    [Fact]
    public void Closing_the_window_with_the_menu_open_writes_the_countdown_and_the_moment_once()
    {
        SavedPool(40, 10f);
        OpenMenu();
        Run(3f);
        CoinPool.OnAppQuit();
        // Counted after the quit has written, so the later comparison shows that leaving the menu
        // adds no second write.
        int writes = Store.Writes.Count;

        Assert.Equal(7f, CoinPoolUtility.GetLastCooldown(), 0);
        // The "G" format stops at whole seconds, so fractions of a second don't matter here.
        Assert.Equal(Clock.UtcNow.ToString("G"), CoinPoolUtility.GetLastDatetime().ToString("G"));
        LeaveMenu();
        Assert.Equal(writes, Store.Writes.Count);
    }
}
