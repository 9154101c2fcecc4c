/*
 * Runs survival challenges over a two-peer room and checks that hits, missiles and black holes
 * agree on both ends. The constructor builds one arena per peer, and sides[i] belongs to
 * room.Peers[i] throughout, so the two lists must stay in step. Engine calls act on the current
 * runtime, which is why MakeCurrent comes before building, spawning or searching on a peer's
 * behalf. Tests start something on the master, pump the room until the messages have taken effect,
 * then compare the sides.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Match;

namespace Nettlerun.Game.Tests.Survival;

/// <summary>The room master and a client through the in-process room server, each with the same survival arena.</summary>
public sealed class OnlineSurvivalTests : IDisposable
{
    private readonly MatchRoom room = new(2);
    private readonly List<(TestSurvivalRules Rules, SurvivalChallengeSetup.Challenges Challenges)> sides = new();

    public OnlineSurvivalTests()
    {
        foreach (var peer in room.Peers)
        {
            // Build creates its objects in the current runtime, so without this switch both arenas
            // would land in the same one.
            peer.Runtime.MakeCurrent();
            sides.Add(SurvivalArena.Build());
        }
        room.Pump(3);
    }

    public void Dispose()
    {
        room.Dispose();
        // The selected game mode is static and Build set it to survival, so it is put back for the
        // tests that follow.
        SurvivalArena.Reset();
    }

    /// <summary>A character of <paramref name="owner"/>, with the survival stomp on every client's copy.</summary>
    private CharacterRemake Player(MatchRoom.Peer owner, Vector2 feet)
    {
        // The owner spawns the character once. The loop then fetches each peer's own copy and
        // registers that copy with the same peer's rules, because a hit is looked up by view id
        // among local copies.
        var character = room.Spawn(owner, feet);
        for (int i = 0; i < room.Peers.Count; i++)
        {
            room.Peers[i].Runtime.MakeCurrent();
            var copy = room.Peers[i].Copy(character);
            TowerStomp.Equip(copy, SurvivalChallengeSetup.TargetMarker);
            sides[i].Rules.Players.Add(copy);
        }
        room.Pump(2);
        return character;
    }

    private static int Id(CharacterRemake c) => SurvivalNetwork.ViewIdOf(c.GameObject);

    [Fact]
    public void The_master_decides_each_hit_and_both_clients_apply_the_same_hits_once()
    {
        var (master, client) = (room.Peers[0], room.Peers[1]);
        var arrowed = Player(client, new Vector2(0, 0));
        var chased = Player(client, new Vector2(6, 0));
        master.Runtime.MakeCurrent();
        // The arrow flies from x -11 to x 11 at height 0.6, so it reaches the player at x 0 before
        // the one at x 6. That order decides who is left for the missile.
        SurvivalNetwork.Send(sides[0].Challenges.Arrows.NetworkView, nameof(ArrowManager.SpawnChallengeRPC), new Vector3(-11, 0.6f, 0), new Vector3(11, 0.6f, 0));
        room.Require(() => sides.TrueForAll(s => s.Rules.Hits.Count == 1), "the arrow hits everywhere");

        // The arrowed player is hidden now: the master's missile can only go for the other one.
        sides[0].Challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Top);
        // Made current again after the pumping, since the launch below has to run in the master's
        // runtime.
        master.Runtime.MakeCurrent();
        sides[0].Challenges.Missiles.SpawnChallenge();
        room.Require(() => sides.TrueForAll(s => s.Challenges.Missiles.HasActiveMissile), "the missile exists everywhere");
        var ids = sides.Select(s => SurvivalArena.Active<Missile>(s.Challenges.Missiles).MissileId).ToList();
        Assert.Equal(ids[0], ids[1]);
        // A missile has to fly to its target, so this wait gets a larger limit of 900 pumps.
        Assert.True(room.PumpUntil(() => sides.TrueForAll(s => s.Rules.Hits.Count == 2), 900), "the missile hits everywhere");
        // Extra pumps after the second hit give a late duplicate time to arrive. The exact list
        // comparison below would then fail.
        room.Pump(60);

        // Order matters here: the arrow hit comes first, and both sides must hold the same view
        // ids in the same sequence.
        var expected = new[] { (Id(arrowed), "Arrow"), (Id(chased), "Missile") };
        Assert.All(sides, s => Assert.Equal(expected, s.Rules.Hits));
        Assert.All(sides, s => Assert.False(s.Challenges.Missiles.HasActiveMissile));
        Assert.False(client.Copy(chased).GetComponent<TowerStomp>()!.IsTargeted);
    }

    [Fact]
    public void A_new_master_keeps_firing_and_decides_the_hits_of_missiles_already_in_flight()
    {
        var (master, client) = (room.Peers[0], room.Peers[1]);
        var first = Player(client, new Vector2(-4, 0));
        // Both sides get the same missile-only list, because the client's scheduler has to take
        // over with it once the master is gone.
        for (int i = 0; i < sides.Count; i++)
        {
            room.Peers[i].Runtime.MakeCurrent();
            var scheduler = sides[i].Challenges.Scheduler;
            scheduler.ChallengeList.Clear();
            scheduler.ChallengeList.Add(new EnvironmentChallengeRate { Type = EnvironmentChallengeType.Missile, Rate = 1 });
            sides[i].Challenges.Missiles.SpawnPoints.RemoveAll(p => p.Orientation != SpawnPointOrientation.Top);
            scheduler.CreateRandomChallengeList();
            scheduler.EnableContinuosSpawn();
        }
        room.Require(() => sides.TrueForAll(s => s.Challenges.Missiles.HasActiveMissile), "the master fires a missile");
        // Read from the client's copy before the disconnect, as the mark that a later launch must
        // exceed.
        int firstId = SurvivalArena.Active<Missile>(sides[1].Challenges.Missiles).MissileId;

        // From here on only sides[1] is checked, as the first peer has left the room.
        master.Client.Disconnect();
        room.Require(() => client.Client.IsMasterClient, "the client becomes master");
        Assert.True(room.PumpUntil(() => sides[1].Rules.Hits.Count == 1, 900), "the new master decides the hit");
        Assert.Equal((Id(first), "Missile"), sides[1].Rules.Hits[0]);

        // The scheduler carries on there: the master that left can send nothing, so the next launch is the new master's.
        Assert.True(room.PumpUntil(() => SurvivalArena.ActiveOrNull<Missile>(sides[1].Challenges.Missiles) is { } m && m.MissileId > firstId, 900), "the new master fires again");
    }

    [Fact]
    public void A_black_hole_appears_on_every_client_and_pulls_each_client_s_own_character()
    {
        var (master, client) = (room.Peers[0], room.Peers[1]);
        var clients = Player(client, new Vector2(-3, 0));
        var masters = Player(master, new Vector2(3, 0));
        master.Runtime.MakeCurrent();
        SurvivalNetwork.Send(sides[0].Challenges.BlackHoles.NetworkView, nameof(BlackHoleManager.SpawnChallengeRPC), new Vector3(0, 4, 0), 3f);
        // The search covers the current runtime, so the predicate switches peers before each
        // lookup. Without the switch it could inspect the same client twice.
        room.Require(() => room.Peers.TrueForAll(p => { p.Runtime.MakeCurrent(); return Objects.FindObjectOfType<BlackHole>() is { CanPull: true }; }), "the hole pulls on both clients");
        room.Pump(60);
        // Each owner moves its own character: the client's pull shows on the master's copy too.
        Assert.False(clients.Controller!.IsGravityActive);
        Assert.False(masters.Controller!.IsGravityActive);
        // The character started with its feet at y 0, so a height above 0.5 on the master's copy
        // shows that the client's own movement was sent across.
        Assert.True(master.Copy(clients).Transform.Position.Y > 0.5f, "the client's character rises towards the hole on the master too");
        room.Require(() => room.Peers.TrueForAll(p => { p.Runtime.MakeCurrent(); return Objects.FindObjectOfType<BlackHole>() is null; }), "the hole closes");
        // Gravity was off during the pull and must be back once the hole has closed, or the
        // characters would stay afloat.
        Assert.True(clients.Controller.IsGravityActive);
        Assert.True(masters.Controller.IsGravityActive);
    }
}
