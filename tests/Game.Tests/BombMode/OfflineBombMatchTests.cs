/*
 * Plays one whole offline bomb match and checks the score that ends it. ModeScope selects the mode
 * and records the match end, the host it loads steps the scene, and a local handler counts round
 * ends. The final checks compare three records of the same match: the rounds counted, the points
 * on the characters and the gameplay data kept by the game manager.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.BombMode;

public sealed class OfflineBombMatchTests
{
    [Fact]
    public void Four_players_in_the_haunted_house_play_rounds_until_one_has_two_survive_points()
    {
        // Created before the arena loads, so the bomb mode is already selected when the scene
        // starts.
        using var scope = new ModeScope(GameMode.Modes.Bomb);
        var host = ModeScope.LoadOffline(HauntedHouseArenaScene.Name);
        var mode = Objects.FindObjectOfType<BombModeManager>()!;
        var level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>()!;
        // Short bombs keep the match short; the rules are the same.
        mode._bombMinDuration = 2;
        mode._bombMaxDuration = 4;
        int rounds = 0;
        Action onRound = () => rounds++;
        ModeManager.OnRoundComplete += onRound;
        try
        {
            Assert.True(host.StepUntil(() => mode.players.Count == 4 && Holders(mode) == 1, 900), "the intro ends with one carrier");
            Assert.All(level.Players, p => Assert.False(MultiplayerLevelManagerRemake.IsFrozen(p)));
            Assert.Same(mode._playerWithBomb, mode.players.Single(p => p.GetComponent<BombStomp>()!.HasBomb));

            // Remembers how many results are stored already, so that Skip(game) below leaves just
            // the ones this match adds.
            int game = GameManagerRemake.InstanceRemake.GetPlayerGameplayData().Count;
            // The result is ignored because the next assert checks the same condition and prints
            // each player's state on a timeout.
            host.StepUntil(() => scope.Completed.Count > 0, 60 * 60 * 4);
            Assert.True(scope.Completed.Count > 0, $"rounds {rounds} rc {mode.roundComplete} holders {Holders(mode)} cd {mode._currentCountdown} " + string.Join(";", mode.players.Select(p => $"{p.Name}:{p.ConditionState.CurrentState}:{p.GameObject.ActiveSelf}:{p.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter()}:{p.GetComponent<HopBomb>()!.IsCountingDown}")));
            Assert.Single(scope.Completed);
            Assert.True(mode.modeComplete);
            var points = mode.players.Select(p => p.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter()).ToList();
            Assert.Equal(1, points.Count(p => p == mode.GetWinPoint()));
            // The deciding round gives a point but raises no round-complete event, hence the extra
            // one: points of 2, 1, 1 and 0 come from 3 counted rounds.
            Assert.Equal(rounds + 1, points.Sum());
            Assert.True(rounds >= 1);

            var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData().Skip(game).ToList();
            Assert.Equal(4, results.Count);
            Assert.Equal(points, results.Select(r => r.GetActionCounter().GetSurvivePointCounter()));
        }
        finally
        {
            ModeManager.OnRoundComplete -= onRound;
        }
    }

    /// <summary>
    /// The property pattern is false for null too, so a player without a BombStomp counts as not
    /// holding.
    /// </summary>
    private static int Holders(BombModeManager mode) => mode.players.Count(p => p.GetComponent<BombStomp>() is { HasBomb: true });
}
