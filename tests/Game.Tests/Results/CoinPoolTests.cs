/*
 * Tests the coin pool, which pays out match coins and refills over time up to 100. A refill step
 * lasts 10,800 seconds and adds 20. Pool writes a saved state of energy, countdown and moment; the
 * tests then move the clock and credit the time away, or pay from the pool directly. The saved
 * moment is the base for the next credit, so several checks follow it as well.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Results;

public sealed class CoinPoolTests : StoreTestBase
{
    /// <summary>
    /// A null moment sets up a pool that has never been saved.
    /// </summary>
    private static void Pool(int energy, float lastCooldown, DateTime? moment)
    {
        DataManager.UpdateCoinPoolAmount(energy);
        DataManager.UpdateCoinPoolLastCooldown(lastCooldown);
        DataManager.UpdateCoinPoolChargeTime(moment is { } m ? CoinPoolUtility.DatetimeToText(m) : null);
    }

    /// <summary>
    /// In the last row, 200,000 seconds finish the saved step after 100 and 18 more steps after
    /// that, leaving 5,500 over. The energy stops at 100, but the countdown still runs on: 10,800
    /// minus 5,500 is 5,300.
    /// </summary>
    [Theory]
    // energy, seconds left in the step when saved, seconds away, energy after, countdown after
    // The countdown runs on from the end of the saved step: 5,000 s then 20,200 s more is one step and 9,400 s.
    [InlineData(40, 5000f, 25200, 80, 1400f)]
    [InlineData(60, 1000f, 600, 60, 400f)]
    [InlineData(60, 1000f, 2000, 80, 9800f)]
    [InlineData(20, 3000f, 24600, 80, 10800f)]
    [InlineData(40, 1000f, 21600, 80, 1000f)]
    [InlineData(90, 500f, 10800, 100, 500f)]
    [InlineData(10, 100f, 200000, 100, 5300f)]
    public void Time_away_credits_whole_steps_and_resumes_the_countdown(int energy, float left, int away, int expectedEnergy, float expectedCooldown)
    {
        Pool(energy, left, Noon);
        Clock.Advance(TimeSpan.FromSeconds(away));

        int usable = CoinPoolUtility.CreditTimeAway(TimeManager.UtcNow);

        Assert.Equal(expectedEnergy, usable);
        Assert.Equal(expectedEnergy, CoinPoolUtility.GetCurrentEnergy());
        Assert.Equal(expectedCooldown, CoinPoolUtility.GetLastCooldown());
        Assert.Equal(TimeManager.UtcNow, CoinPoolUtility.GetLastDatetime());
    }

    [Fact]
    public void A_clock_set_back_refills_nothing_and_credits_no_jump_when_put_right()
    {
        Pool(40, 5000f, Noon);
        Clock.UtcNow = Noon.AddHours(-2);

        Assert.Equal(40, CoinPoolUtility.CreditTimeAway(TimeManager.UtcNow));
        // The saved moment stays at noon. Moving it back with the clock would later credit the two
        // hours as time away.
        Assert.Equal(Noon, CoinPoolUtility.GetLastDatetime());

        // Back to the true time an hour later: only that hour counts, not the two hours the clock was off.
        Clock.UtcNow = Noon.AddHours(1);
        Assert.Equal(40, CoinPoolUtility.CreditTimeAway(TimeManager.UtcNow));
        // One hour from noon takes 3,600 off the 5,000 seconds, which leaves 1,400 and completes
        // no step.
        Assert.Equal(1400f, CoinPoolUtility.GetLastCooldown());
    }

    [Fact]
    public void A_match_pays_at_most_the_pool_and_a_full_pool_starts_a_whole_step()
    {
        var changes = new List<int>();
        CoinPoolUtility.OnCoinPoolChanged += changes.Add;
        try
        {
            Pool(100, 0f, Noon);
            Assert.Equal(30, CoinPoolUtility.PayFromPool(30));
            Assert.Equal(10800f, CoinPoolUtility.GetLastCooldown());

            // Only 70 is left of the 90 asked for, so 70 is paid and the pool ends at 0, not
            // below.
            Assert.Equal(70, CoinPoolUtility.PayFromPool(90));
            Assert.Equal(0, CoinPoolUtility.PayFromPool(50));
            Assert.Equal(0, CoinPoolUtility.GetCurrentEnergy());

            CoinPoolUtility.AddEnergy(500);
            // A payment of nothing still reports the unchanged 0, and adding 500 reports the
            // capped 100.
            Assert.Equal(new[] { 70, 0, 0, 100 }, changes);
            Assert.Matches("\"AmountLeft\":\\s*100", Store.PlayerJson);
        }
        finally
        {
            // The event is static, so a handler left on it would keep collecting changes from
            // later tests.
            CoinPoolUtility.OnCoinPoolChanged -= changes.Add;
        }
    }

    [Fact]
    public void A_pool_never_saved_or_unreadable_counts_as_never_saved()
    {
        Pool(30, 0f, null);
        Assert.Equal(DateTime.MinValue, CoinPoolUtility.GetLastDatetime());
        DataManager.UpdateCoinPoolChargeTime("not a date");
        Assert.Equal(DateTime.MinValue, CoinPoolUtility.GetLastDatetime());
        // With no usable moment the pool counts as full, so the stored 30 comes back as 100.
        Assert.Equal(100, CoinPoolUtility.CreditTimeAway(TimeManager.UtcNow));
    }
}
