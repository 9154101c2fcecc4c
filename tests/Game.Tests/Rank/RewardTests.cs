using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Rank;

public sealed class RewardTests : RankScene
{
    private static readonly MatchReward.Reward[] Places =
    {
        new(40, 41, 8, 9), new(30, 31, 6, 7), new(20, 21, 4, 5), new(10, 11, 2, 3),
    };

    // The device's player (actor 1) is recorded first and finishes at the given place among four.
    private static void PlayAt(int place)
    {
        Result("Local", 1, c => c.namePoint = 10 - place);
        int points = 10;
        for (int i = 2; i <= 4; i++)
        {
            if (points == 10 - place) points--;
            int mine = points--;
            Result("C" + i, i, c => c.namePoint = mine);
        }
    }

    private void Pool(int energy)
    {
        DataManager.UpdateCoinPoolAmount(energy);
        DataManager.UpdateCoinPoolLastCooldown(5000f);
        DataManager.UpdateCoinPoolChargeTime(CoinPoolUtility.DatetimeToText(Noon));
    }

    [Theory]
    // place, buff, pool energy, coins shown and credited, experience, pool after, coin line
    [InlineData(0, false, 100, 40, 8, 60, "40")]
    [InlineData(3, false, 100, 10, 2, 90, "10")]
    [InlineData(0, true, 100, 80, 16, 60, "40 (+40 bonus)")]
    [InlineData(2, true, 100, 40, 8, 80, "20 (+20 bonus)")]
    [InlineData(1, false, 5, 5, 6, 0, "5")]
    [InlineData(1, true, 5, 10, 12, 0, "5 (+5 bonus)")]
    public void The_place_buff_and_pool_decide_the_reward_and_closing_the_panel_credits_it_once(
        int place, bool buff, int energy, int coins, int exp, int poolAfter, string coinLine)
    {
        Pool(energy);
        GameManagerRemake.BuffDoubleRewardActive = buff;
        Player.Coin = 100;
        PlayAt(place);
        Build(GameMode.Modes.Steal, Places);

        Assert.True(Complete());
        Assert.Equal(coins, Reward.GetCoinReward());
        Assert.Equal(exp, Reward.GetExpReward());
        Assert.Equal(poolAfter, CoinPoolUtility.GetCurrentEnergy());
        Assert.Equal(coinLine, Panel._coinDesc!.Text);
        Assert.True(Panel._panel!.ActiveSelf);

        Host.StepUntil(() => Panel._closeBtn!.Interactable, 60);
        Panel.ClosePanel();
        Panel.ClosePanel();

        // The buff is in the amount already: the store does not double it a second time.
        Assert.Equal(100 + coins, Player.Coin);
        Assert.Equal(exp, Player.CurrentExp);
        // The save committed at once here, so the screen has played its count and cleared the flag.
        Assert.False(LevelRankManager.CanPlayCurrencyAnim);
    }

    [Fact]
    public void An_empty_pool_gives_nothing_and_shows_no_panel()
    {
        Pool(0);
        PlayAt(0);
        Build(GameMode.Modes.Steal, Places);

        Assert.True(Complete());
        Host.Step(5);

        Assert.Equal(0, Reward.GetCoinReward());
        Assert.Equal(0, Reward.GetExpReward());
        Assert.False(Panel._panel!.ActiveSelf);
        Assert.Equal(0, CoinPoolUtility.GetCurrentEnergy());
    }

    [Fact]
    public void The_panel_and_the_double_coins_ad_credit_the_reward_once_and_success_waits_for_the_commit()
    {
        Pool(100);
        Player.Coin = 0;
        PlayAt(0);
        Build(GameMode.Modes.Steal, Places);
        Assert.True(Complete());
        int saved = 0;
        Level.OnRewardSaved += () => saved++;

        Store.HoldWrites = true;
        // The ad doubles the coins and credits; the panel closing after it must not pay again.
        Level.SavePlayerRewardData(Reward.GetCoinReward() * 2);
        Panel.ClosePanel();
        Level.SavePlayerRewardData();

        Assert.Equal(80, Player.Coin);
        Assert.Equal(0, saved);
        while (Store.HeldWriteCount > 0) Store.CompleteHeldWrite();
        Host.Step();

        Assert.Equal(1, saved);
        Assert.Matches("\"Coin\":\\s*80,", Store.PlayerJson);
    }

    [Fact]
    public void Two_places_held_by_the_same_character_drain_the_pool_once()
    {
        Pool(100);
        Result("Twin", 1, c => c.namePoint = 3);
        Result("Twin", 2, c => c.namePoint = 1);
        Build(GameMode.Modes.Steal, Places);

        Assert.True(Complete());

        Assert.Equal(40, Reward.GetCoinReward());
        Assert.Equal(60, CoinPoolUtility.GetCurrentEnergy());
    }
}
