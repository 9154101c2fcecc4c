/*
 * Runs chest matches between two clients of an in-process server and checks that both agree.
 * ArenaRoom connects the peers and loads the arena; the tests then pump the fixture until a
 * condition holds on each peer. Every peer has its own runtime, and Find makes that runtime
 * current, so a direct call on the master's objects comes after a switch back to the master.
 * HolderView and Points reduce a peer's state to plain numbers that can be compared between
 * clients.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Game.Tests.BombMode;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.ChestMode;

public sealed class OnlineChestMatchTests
{
    [Fact]
    public void A_master_and_a_client_see_the_same_trophy_holder_and_points_to_the_match_end()
    {
        using var scope = new ModeScope(GameMode.Modes.Chest, GameMode.Connection.Online);
        using var room = new ArenaRoom(players: 2, playWithAI: false);
        room.LoadArena(PirateShipArenaScene.Name);
        var peers = room.Fixture.Peers;
        room.Fixture.Require(() => peers.TrueForAll(p => room.Find<ChestModeManager>(p).chestSpawner!.canSpawn), "the chest drops open everywhere");
        var mode = room.Find<ChestModeManager>(room.Master);
        // The client's character takes every trophy; the master decides each break and pickup.
        var taker = mode.players.Single(p => p.GetComponent<NetworkView>()!.OwnerActorNr == peers[1].Client.LocalActorNumber);
        // A view id names the same character on both clients, while the objects themselves differ.
        int takerView = taker.GetComponent<NetworkView>()!.ViewId;

        for (int hold = 1; hold <= 3; hold++)
        {
            var chest = room.Find<Modes.Chest.Chest>(room.Master);
            room.Fixture.Require(() => chest.IsLanded, "a chest lands on the master");
            room.Master.Runtime.MakeCurrent();
            var stomp = taker.GetComponent<ChestStomp>()!;
            stomp.playerHasStomp = true;
            chest.OnChestContact(taker.GetComponent<Collider2D>()!);
            stomp.playerHasStomp = false;
            room.Fixture.Require(() => peers.TrueForAll(p => room.Find<TrophyController>(p) is { CanPickup: true }), "the same trophy is pickable everywhere");
            // The wait above looked into each peer through Find and left the client's runtime
            // current, but the pickup has to run in the master's.
            room.Master.Runtime.MakeCurrent();
            room.Find<TrophyController>(room.Master).OnTrophyContact(taker.GetComponent<Collider2D>()!);
            room.Fixture.Require(() => peers.TrueForAll(p => HolderView(room, p) == takerView), "the same holder everywhere");
            // The points are asserted separately after this wait, so a hold that gives none fails
            // with the actual number shown.
            room.Fixture.PumpUntil(() => peers.TrueForAll(p => Points(room, p).Sum() == hold), 60 * 17);
            Assert.All(peers, p => Assert.Equal(hold, Points(room, p).Sum()));
            // Equal sums could still belong to different players, so the lists are also compared
            // entry by entry.
            Assert.Equal(Points(room, room.Master), Points(room, peers[1]));
        }

        // Both clients live in this process and each runtime's mode end adds an entry, hence 2 and
        // not 1.
        room.Fixture.Require(() => scope.Completed.Count == 2, "the match ends on both");
        Assert.All(peers, p => Assert.True(room.Find<ChestModeManager>(p).modeComplete));
    }

    [Fact]
    public void The_one_left_in_the_room_ends_the_match()
    {
        using var scope = new ModeScope(GameMode.Modes.Chest, GameMode.Connection.Online);
        using var room = new ArenaRoom(players: 2, playWithAI: false);
        room.LoadArena(PirateShipArenaScene.Name);
        room.Fixture.Require(() => room.Fixture.Peers.TrueForAll(p => room.Find<ChestModeManager>(p).players.Count == 2), "both play");
        // The master is the one who leaves, so the end has to come about on a client that did not
        // start as master.
        room.Master.Client.LeaveRoom(becomeInactive: false);
        var stay = room.Fixture.Peers[1];
        room.Fixture.Require(() => room.Find<ChestModeManager>(stay).modeComplete, "the match ends for the one left");
        Assert.Single(room.Find<ChestModeManager>(stay).players);
        // The entries are runtimes: exactly one is expected, and it must be that of the client who
        // stayed.
        Assert.Equal(new[] { stay.Runtime }, scope.Completed);
    }

    /// <summary>
    /// Gives 0 when nobody holds the trophy or the holder has no NetworkView, so a peer without a
    /// holder does not match the taker's id.
    /// </summary>
    private static int HolderView(ArenaRoom room, OnlineFixture.Peer peer)
    {
        var mode = room.Find<ChestModeManager>(peer);
        return mode.PlayerHasTrophy?.GetComponent<NetworkView>()?.ViewId ?? 0;
    }

    /// <summary>
    /// The points follow the peer's own player order, so comparing two peers checks that order too.
    /// </summary>
    private static List<int> Points(ArenaRoom room, OnlineFixture.Peer peer)
        => room.Find<ChestModeManager>(peer).players.Select(p => p.GetComponent<CharacterActionCounter>()!.GetGrailPointCounter()).ToList();
}
