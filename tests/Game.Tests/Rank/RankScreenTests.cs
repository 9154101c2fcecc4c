/*
 * Runs the real arena and rank scenes offline and checks the rank screen from the podiums to the
 * way out. Each test starts with OpenAfterOfflineMatch, which plays through the intro, writes
 * known scores, ends the match and waits for the screen to open. From there the tests close the
 * reward panel, watch the advert or leave for the main menu. Static game state such as the
 * selected mode and the recorded results is set in the constructor and reset in OnDispose. Held
 * store writes and the test clock control when a save commits and when the advert has run long
 * enough.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.Rank;

/// <summary>The "Game Rank" scene as the content builds it, after an offline match.</summary>
public sealed class RankScreenTests : StoreTestBase
{
    private readonly FlowScope flow = new();
    /// <summary>
    /// A fixed seed makes the random draws, such as the reward amounts, repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(randomSeed: 3);

    public RankScreenTests()
    {
        host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        GameManagerRemake.SelectedMode = GameMode.Modes.Bomb;
        // A full pool leaves room for the whole draw. A low one would cut the coins below the
        // place's range and break the range check.
        DataManager.UpdateCoinPoolAmount(CoinPoolData.GetMaxEnergy());
        Player.PlayerName = "Tess";
    }

    protected override void OnDispose()
    {
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        flow.Dispose();
    }

    private LevelRankManagerUI OpenAfterOfflineMatch()
    {
        host.Runtime.Scenes.LoadScene(CityArenaScene.Name);
        host.Step(2);
        var level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
        // Scores are written only after the intro is over, with a limit of 600 steps so that a
        // stuck intro fails the test instead of hanging it.
        Assert.True(host.StepUntil(() => !BattleIntroAndOutro.Instance.Intro, 600));
        // Survive points 1, 2, 0, 2 in record order: the second and fourth share the lead.
        int[] survived = { 1, 2, 0, 2 };
        for (int i = 0; i < 4; i++)
        {
            var counter = level.Players[i].GetComponent<CharacterActionCounter>()!.GetActionCounter();
            counter.survivePoint = survived[i];
            // Stomps rise with the seat, yet bomb mode must rank by survive points alone. If
            // stomps broke ties, seat index 3 would come before index 1.
            counter.stomp = i;
        }
        Objects.FindObjectOfType<ArenaMatchFlow>()!.EndWithoutMode();

        host.Runtime.Scenes.LoadScene(GameRankScene.Name);
        host.Step();
        var ui = Objects.FindObjectOfType<LevelRankManagerUI>()!;
        Assert.True(host.StepUntil(() => ui.transition!.OpeningTransitionComplete, 600), "the screen opens once the podiums are placed");
        return ui;
    }

    [Fact]
    public void A_finished_offline_match_of_four_shows_places_titles_and_the_reward_and_credits_it_once_after_the_commit()
    {
        Player.MatchPlayedCount = 2;
        var ui = OpenAfterOfflineMatch();
        var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();

        // Points 1, 2, 0, 2 put indexes 1 and 3 first in record order, then index 0 with one point
        // and index 2 with none.
        Assert.Equal(new[] { 1, 3, 0, 2 }, ui.assigned.Select(a => results.IndexOf(a.Data)));
        for (int i = 0; i < 4; i++)
        {
            var slot = ui.listPodiumComponent[i];
            Assert.True(slot.character!.ActiveSelf);
            Assert.Equal(ui.assigned[i].Title.GetTitleName(), slot.title!.Text);
            Assert.False(string.IsNullOrEmpty(slot.title.Text));
            Assert.Equal(ui.assigned[i].Data.GetOwnerName(), slot.username!.Text);
        }
        // The count goes from 2 to 3 for this match, while the won count stays at 0 because the
        // device's player came third.
        Assert.Equal(3, Player.MatchPlayedCount);
        Assert.Equal(0, Player.MatchWonCount);
        Assert.Equal(1, PlayerPrefs.GetInt(LevelRankManager.PlayMatchCountKey));

        // The device's player (seat 1) came third.
        var reward = Objects.FindObjectOfType<MatchReward>()!;
        var panel = Objects.FindObjectOfType<GameRankReward>()!;
        var place = GameRankScene.Rewards[2];
        // The upper bound of a range is exclusive, so the highest possible draw is one below it.
        Assert.InRange(reward.GetCoinReward(), place.minCoin, place.maxCoin - 1);
        Assert.InRange(reward.GetExpReward(), place.minExp, place.maxExp - 1);
        Assert.Equal(reward.GetCoinReward().ToString(System.Globalization.CultureInfo.InvariantCulture), panel._coinDesc!.Text);
        Assert.Equal(CoinPoolData.GetMaxEnergy() - reward.GetCoinReward(), CoinPoolUtility.GetCurrentEnergy());

        // Writes are held before the panel closes, which separates the moment of the credit from
        // the moment of the commit.
        Store.HoldWrites = true;
        Assert.True(host.StepUntil(() => panel._closeBtn!.Interactable, 120));
        panel._closeBtn!.OnClick.Invoke();
        // The second click must not pay again; the coin total checked below would otherwise be
        // twice the reward.
        panel._closeBtn.OnClick.Invoke();
        host.Step(400);
        // Nothing counts up while the save is on its way.
        Assert.Equal("0", ui.coin!.Text);

        while (Store.HeldWriteCount > 0) Store.CompleteHeldWrite();
        // The count-up starts only after the commit and needs these steps to reach the full
        // amount.
        host.Step(300);

        int coins = reward.GetCoinReward();
        Assert.Equal(coins, Player.Coin);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.coin.Text);
        // The comma in the pattern ends the number, so an expected 12 does not match a stored 120.
        Assert.Matches("\"Coin\":\\s*" + coins + ",", Store.PlayerJson);
        Assert.False(LevelRankManager.CanPlayCurrencyAnim);
    }

    [Fact]
    public void Watching_the_double_coins_ad_to_the_end_credits_the_doubled_coins_once()
    {
        var ui = OpenAfterOfflineMatch();
        var reward = Objects.FindObjectOfType<MatchReward>()!;
        var ads = Objects.FindObjectOfType<AdsDoubleReward>(includeInactive: true)!;
        // Clicks arrive on the loop's thread, so the ad's answers come back there too.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.SyncContext);
        try
        {
            WatchToTheEnd(ui, reward, ads);
        }
        finally
        {
            // The thread belongs to the test runner, so its own context goes back even when an
            // assertion fails.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void WatchToTheEnd(LevelRankManagerUI ui, MatchReward reward, AdsDoubleReward ads)
    {
        int coins = reward.GetCoinReward();

        ads.OfferAd();
        Assert.Equal((coins * 2).ToString(System.Globalization.CultureInfo.InvariantCulture), ui._doubleRewardAdsDesc!.Text);
        host.Step(30);
        ads.ShowAd();
        host.Step(2);
        Assert.True(ads.adCard!.ActiveSelf);
        // Closing the card before the clock has moved must earn nothing, which the zero balance
        // below confirms.
        ads.CloseAdCard();
        host.Step();
        Assert.Equal(0, Player.Coin);

        // Advancing the clock, not stepping frames, is what lets the next close count as a full
        // view.
        Clock.Advance(TimeSpan.FromSeconds(30));
        host.Step();
        ads.CloseAdCard();
        host.Step(3);
        // The reward panel closing afterwards pays nothing more.
        Objects.FindObjectOfType<GameRankReward>()!.ClosePanel();
        ads.CloseAd();

        // A reward of 20 must end as 40. A total of 60 would mean that the panel had paid on top
        // of the advert.
        Assert.Equal(coins * 2, Player.Coin);
        Assert.StartsWith("Congratulation", ui._adsNotifDesc!.Text);
        Assert.False(ads.adCard.ActiveSelf);
    }

    [Fact]
    public void The_main_menu_button_leaves_through_the_loading_scene_and_takes_the_results_along()
    {
        var ui = OpenAfterOfflineMatch();

        ui.OnMainMenuButtonClick();
        // These steps cover the loading scene and the change to the menu, after which the rank
        // screen and the results must be gone.
        host.Step(60);

        Assert.Equal(LevelRankManagerUI.MainMenuScene, GameManagerRemake.SceneName);
        Assert.Null(Objects.FindObjectOfType<LevelRankManagerUI>());
        Assert.Empty(GameManagerRemake.InstanceRemake.GetPlayerGameplayData());
    }
}
