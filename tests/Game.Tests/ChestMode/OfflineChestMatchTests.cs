/*
 * Plays a whole offline chest match on the pirate ship by stepping a headless host. No input is
 * simulated: the test calls the contact methods of chest and trophy itself. Each round waits for a
 * landed chest, breaks it through LandedStomp, waits until the trophy can be picked up and steps
 * until the hold ends. Afterwards the same points must show in the live counters, the stored
 * results and the score row.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Tests.BombMode;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.ChestMode;

public sealed class OfflineChestMatchTests
{
    [Fact]
    public void Four_players_on_the_pirate_ship_break_chests_and_hold_trophies_until_one_has_three_grail_points()
    {
        using var scope = new ModeScope(GameMode.Modes.Chest);
        var host = ModeScope.LoadOffline(PirateShipArenaScene.Name);
        var mode = Objects.FindObjectOfType<ChestModeManager>()!;
        var chest = Objects.FindObjectOfType<Modes.Chest.Chest>()!;
        var row = Objects.FindObjectOfType<ChestModeUI>()!._scoreGameplayUI!;
        Assert.True(host.StepUntil(() => mode.players.Count == 4 && mode.chestSpawner!.canSpawn, 900), "the intro opens the chest drops");

        // Players 1, 2, 1, 3, 1 in turn break a chest and hold its trophy to the end.
        int[] takers = { 0, 1, 0, 2, 0 };
        // The points run 1-0-0, 1-1-0, 2-1-0, 2-1-1 and 3-1-1, so the first player wins on the
        // fifth turn and the fourth stays at 0.
        foreach (int taker in takers)
        {
            var stomp = mode.players[taker].GetComponent<ChestStomp>()!;
            Assert.True(host.StepUntil(() => chest.IsLanded, 60 * 8), "a chest drops and lands");
            LandedStomp(stomp, chest);
            // The chest found before the loop serves each round, but the trophy is looked up again
            // after each break.
            var trophy = Objects.FindObjectOfType<TrophyController>()!;
            Assert.NotNull(trophy);
            Assert.True(host.StepUntil(() => trophy.CanPickup, 60 * 6), "the trophy becomes pickable");
            trophy.OnTrophyContact(stomp.GetComponent<Collider2D>()!);
            host.Step(1);
            Assert.Same(stomp, mode.PlayerHasTrophy);
            Assert.True(host.StepUntil(() => !stomp.HasTrophy, 60 * 16), "the hold ends");
            // Once the match is over no chest follows, so an early end leaves the loop and shows
            // up in the points check instead of as a timeout.
            if (scope.Completed.Count > 0) break;
        }

        Assert.Single(scope.Completed);
        Assert.True(mode.modeComplete);
        var points = mode.players.Select(p => p.GetComponent<CharacterActionCounter>()!.GetGrailPointCounter()).ToArray();
        Assert.Equal(new[] { 3, 1, 1, 0 }, points);
        var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
        Assert.Equal(points, results.Select(r => r.GetActionCounter()!.grailPoint));
        // The grail-point row lights one pip per point, out of the three that win.
        Assert.Equal(points, row._scoreAvatars.Select(a => a._filledScoreList.Count(p => p.ActiveSelf)));
        Assert.All(row._scoreAvatars, a => Assert.Equal(mode.maxGrailPoint, a._filledScoreList.Count));
        // Gives a spawner that was still running time to bring a chest, so the check below means
        // something.
        host.Step(120);
        Assert.False(mode.chestSpawner!.ChestExist, "no chest after the match");
        Assert.True(host.StepUntil(() => host.Runtime.Scenes.IsLoaded(GameRankScene.Name), 60 * 10), "the outro and the curtain lead to the results");
    }

    /// <summary>
    /// The stomp flag is up only during the contact call, so contacts made by the running match do
    /// not carry it.
    /// </summary>
    private static void LandedStomp(ChestStomp stomp, Modes.Chest.Chest chest)
    {
        stomp.playerHasStomp = true;
        chest.OnChestContact(stomp.GetComponent<Collider2D>()!);
        stomp.playerHasStomp = false;
    }
}
