/*
 * Runs an online bomb match between two peers in one process and checks that both agree on
 * carrier, countdown and points. Each peer has its own runtime and its own BombModeManager, while
 * the mode events are static and reach the same handlers for both. What one peer knows reaches the
 * other only by pumping the room, so the test waits for a state before it compares.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.BombMode;

public sealed class OnlineBombMatchTests
{
    [Fact]
    public void A_master_and_a_client_see_the_same_carrier_and_the_same_points_at_every_round_end()
    {
        using var scope = new ModeScope(GameMode.Modes.Bomb, GameMode.Connection.Online);
        using var room = new ArenaRoom(players: 2, playWithAI: false);
        var peers = room.Fixture.Peers;
        int rounds = 0;
        Action onRound = () =>
        {
            // Both runtimes raise this static event, so without the filter one round could count
            // twice and the wait for exactly one round could be missed.
            if (EngineRuntime.Current != room.Master.Runtime) return;
            rounds++;
        };
        ModeManager.OnRoundComplete += onRound;
        try
        {
            room.LoadArena(HauntedHouseArenaScene.Name);
            var master = room.Find<BombModeManager>(room.Master);
            master._bombMinDuration = 2;
            master._bombMaxDuration = 4;
            room.Fixture.Require(() => peers.TrueForAll(p => Carrier(room, p) is not null), "each client sees a carrier");
            Assert.Equal(Carrier(room, room.Master), Carrier(room, peers[1]));
            Assert.InRange(room.Find<BombModeManager>(room.Master).GetCurrentCountdown() - room.Find<BombModeManager>(peers[1]).GetCurrentCountdown(), -1, 1);

            room.Fixture.Require(() => rounds == 1, "the first round ends");
            // The point may reach the client some pumps after the master's round ends, so the
            // comparison waits for it.
            room.Fixture.Require(() => Points(room, peers[1]).Sum() == 1, "the client hears the point");
            Assert.Equal(Points(room, room.Master), Points(room, peers[1]));

            // One match end is expected from each runtime; the two Contains checks rule out the
            // same runtime reporting twice.
            room.Fixture.PumpUntil(() => scope.Completed.Count == 2, 60 * 60);
            Assert.Equal(2, scope.Completed.Count);
            Assert.Contains(room.Master.Runtime, scope.Completed);
            Assert.Contains(peers[1].Runtime, scope.Completed);
            room.Fixture.Pump(10);
            var points = Points(room, room.Master);
            Assert.Equal(points, Points(room, peers[1]));
            Assert.Contains(2, points);
        }
        finally
        {
            ModeManager.OnRoundComplete -= onRound;
        }
    }

    /// <summary>
    /// Each peer has its own copy of a character, so the carrier is compared by view id; null means
    /// that nobody holds the bomb.
    /// </summary>
    private static int? Carrier(ArenaRoom room, OnlineFixture.Peer peer)
        => room.Find<BombModeManager>(peer).players.FirstOrDefault(p => p.GetComponent<BombStomp>()!.HasBomb)?.GetComponent<NetworkView>()!.ViewId;

    /// <summary>
    /// Listed in the peer's own player order, so equal lists also mean equal order.
    /// </summary>
    private static List<int> Points(ArenaRoom room, OnlineFixture.Peer peer)
        => room.Find<BombModeManager>(peer).players.Select(p => p.GetComponent<CharacterActionCounter>()!.GetSurvivePointCounter()).ToList();
}
