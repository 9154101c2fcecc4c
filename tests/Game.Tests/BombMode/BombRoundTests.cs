using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.BombMode;

/// <summary>Bombs going off in the haunted house: what the round does after each set of deaths.</summary>
public sealed class BombRoundTests
{
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(2, 0, false, false)]
    [InlineData(3, 0, true, false)]
    [InlineData(3, 1, true, true)]
    // All four in one frame, the last two together: the round ends at the third, which defuses the fourth's bomb,
    // and the next round still comes.
    [InlineData(4, 0, true, false)]
    public void Deaths_end_the_round_only_with_one_or_no_survivor(int deaths, int survivorPoints, bool roundEnds, bool matchEnds)
    {
        using var scope = new ModeScope(GameMode.Modes.Bomb);
        var host = ModeScope.LoadOffline(HauntedHouseArenaScene.Name);
        var mode = Objects.FindObjectOfType<BombModeManager>()!;
        Assert.True(host.StepUntil(() => mode.players.Count == 4 && Holders(mode) == 1, 900), "a carrier after the intro");
        foreach (var p in mode.players) p.GetComponent<BombStomp>()!.StopBomb();
        var survivor = mode.players[3];
        for (int i = 0; i < survivorPoints; i++) survivor.GetComponent<CharacterActionCounter>()!.IncreaseSurvivePointCounter();
        int rounds = 0;
        Action onRound = () => rounds++;
        ModeManager.OnRoundComplete += onRound;
        try
        {
            var dying = mode.players.Take(deaths).Select(p => p.GetComponent<BombStomp>()!).ToList();
            foreach (var stomp in dying) stomp.StartBombRpc();
            foreach (var stomp in dying) stomp.OnBombExplodeRPC();

            Assert.Equal(roundEnds, mode.roundComplete);
            Assert.Equal(matchEnds, mode.modeComplete);
            Assert.Equal(matchEnds ? 1 : 0, scope.Completed.Count);
            Assert.Equal(roundEnds && !matchEnds ? 1 : 0, rounds);
            Assert.Equal(deaths >= 3 ? survivorPoints + 1 : survivorPoints, survivor.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter());
            Assert.All(dying.Take(3), s => Assert.False(s.Character!.GameObject.ActiveSelf));
            Assert.True(survivor.GameObject.ActiveSelf);
            if (!roundEnds)
            {
                // Two or more left: the next bomb goes to one of the living at once.
                var carrier = Assert.Single(mode.players, p => p.GetComponent<BombStomp>()!.HasBomb);
                Assert.NotEqual(CharacterStates.CharacterConditions.Dead, carrier.ConditionState.CurrentState);
                return;
            }
            if (matchEnds) return;
            // The next round brings everyone back, and it always gets a carrier.
            Assert.True(host.StepUntil(() => !mode.roundComplete && Holders(mode) == 1, 60 * 10), "the next round has a carrier");
            Assert.All(mode.players, p => Assert.True(p.GameObject.ActiveSelf));
            Assert.All(mode.players, p => Assert.NotEqual(CharacterStates.CharacterConditions.Dead, p.ConditionState.CurrentState));
        }
        finally
        {
            ModeManager.OnRoundComplete -= onRound;
        }
    }

    private static int Holders(BombModeManager mode) => mode.players.Count(p => p.GetComponent<BombStomp>() is { HasBomb: true });
}
