/*
 * Checks that two clients in one process agree on who holds the bomb, who is paralysed and who
 * dies. Each client has its own engine runtime, its own TestBombMode and its own copy of every
 * character, and Copy leads from one character to a given client's version of it. Code that
 * creates, finds or acts on objects works in the current runtime, so MakeCurrent comes before it.
 * HandOut starts a bomb on the master, the room is pumped until the messages have arrived, and the
 * copies are then compared.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Bomb;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Bomb.BombTests;

namespace Nettlerun.Game.Tests.Bomb;

/// <summary>A master and one other client through the in-process room server, each with the bomb mode's scene object.</summary>
public sealed class OnlineBombTests : IDisposable
{
    private const string Path = "Test Prefabs/Bomb";

    private readonly MatchRoom room = new(2);
    /// <summary>
    /// Filled in the order of room.Peers, so modes[0] is the master's.
    /// </summary>
    private readonly List<TestBombMode> modes = new();

    public OnlineBombTests()
    {
        var entry = MatchArena.Cosmetics.characters[0];
        foreach (var p in room.Peers)
        {
            var runtime = p.Runtime;
            // The objects and templates created next belong to the current runtime, so each client
            // has to be current while it is set up.
            runtime.MakeCurrent();
            // Both modes get the same SceneViewId, which lets the countdown RPC sent by one client
            // reach the mode on the other.
            modes.Add(TestBombMode.Create(networked: true));
            runtime.Templates.Register(Path, go =>
            {
                CharacterTemplates.Build(go, entry, typeof(BombStomp));
                BombParts.Attach(go);
            });
            // The lambda captures this iteration's runtime, so each client instantiates the prefab
            // from its own templates.
            p.Client.Prefabs.Register(Path, () => Objects.Instantiate(runtime.Templates.Get(Path)!));
        }
        room.Pump(2);
    }

    private MatchRoom.Peer Master => room.Peers[0];

    private MatchRoom.Peer Other => room.Peers[1];

    /// <summary>
    /// The search covers the current runtime only, so each client is made current in turn. The
    /// handlers come off before the room goes, because the explosion events outlive it.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in room.Peers)
        {
            p.Runtime.MakeCurrent();
            foreach (var stomp in Objects.FindObjectsOfType<BombStomp>(includeInactive: true)) stomp.Enabled = false;
        }
        foreach (var mode in modes) mode.Enabled = false;
        room.Dispose();
    }

    /// <summary>
    /// Callers may pass any client's instances: they are turned into the master's copies, since the
    /// master's mode sends the hand-out. The carrier belongs in everyone too, as SpawnBomb skips it
    /// when stopping the others.
    /// </summary>
    private void HandOut(CharacterRemake carrier, int seconds, params CharacterRemake[] everyone)
    {
        Master.Runtime.MakeCurrent();
        var copies = Array.ConvertAll(everyone, c => StompOf(Master.Copy(c)));
        modes[0].SpawnBomb(StompOf(Master.Copy(carrier)), copies, seconds);
    }

    /// <summary>
    /// True only when each client's copy has the bomb. It does not look at other characters, so
    /// tests check those separately.
    /// </summary>
    private bool EverywhereHolds(CharacterRemake c) => room.Peers.TrueForAll(p => StompOf(p.Copy(c)).HasBomb);

    [Fact]
    public void The_other_client_s_carrier_passes_by_stomp_and_both_clients_see_the_same_holder()
    {
        var victim = room.Spawn(Master, new Vector2(0, 0), Path);
        var carrier = room.Spawn(Other, new Vector2(0, 0), Path);
        room.Pump(2);
        HandOut(carrier, 10, victim, carrier);
        // Waits for the countdown as well as the flag, so that the stomp passes a bomb that is
        // already ticking on its owner's client.
        room.Require(() => EverywhereHolds(carrier) && Other.Copy(carrier).GetComponent<HopBomb>()!.IsCountingDown, "the carrier holds a ticking bomb everywhere");
        Assert.All(room.Peers, p => Assert.False(StompOf(p.Copy(victim)).HasBomb));

        // The owner's client sees its stomp land on the victim.
        Other.Runtime.MakeCurrent();
        // The carrier is the stomping client's own instance, but the victim was spawned by the
        // master. Its local copy is needed so that stomp and collider belong to the same runtime.
        StompOf(carrier).PerformSpecialStomp(Other.Copy(victim).GetComponent<BoxCollider2D>()!);
        room.Require(() => EverywhereHolds(victim), "the victim holds the bomb everywhere");
        // The bomb flag may arrive before the rest; pumping on lets counters, paralysis and
        // countdown follow.
        room.Pump(10);
        foreach (var p in room.Peers)
        {
            Assert.False(StompOf(p.Copy(carrier)).HasBomb);
            Assert.True(Paralysed(p.Copy(victim)));
            Assert.Equal(1, Counter(p.Copy(carrier)).bombTagged);
            Assert.Equal(1, Counter(p.Copy(victim)).stomped);
            Assert.True(p.Copy(victim).GetComponent<HopBomb>()!.IsCountingDown);
            Assert.False(p.Copy(carrier).GetComponent<HopBomb>()!.IsCountingDown);
        }
    }

    /// <summary>
    /// The first request to reach the master wins. The second then names a carrier that no longer
    /// has the bomb, so its victim is neither given the bomb nor paralysed.
    /// </summary>
    [Fact]
    public void Two_pass_requests_for_one_bomb_hand_it_over_once()
    {
        var first = room.Spawn(Master, new Vector2(-2, 0), Path);
        var second = room.Spawn(Master, new Vector2(2, 0), Path);
        var carrier = room.Spawn(Other, new Vector2(0, 0), Path);
        room.Pump(2);
        HandOut(carrier, 10, first, second, carrier);
        room.Require(() => EverywhereHolds(carrier) && Master.Copy(carrier).GetComponent<HopBomb>()!.IsCountingDown, "the carrier holds a ticking bomb");

        // Two landings reported before the first hand-over comes back.
        Other.Runtime.MakeCurrent();
        var view = carrier.GetComponent<NetworkView>()!;
        // Both requests are sent without pumping in between, so the sender cannot have learned of
        // the first hand-over. The master's view ids can be used here because a view has the same
        // id on each client.
        view.RPC(nameof(BombStomp.PassBombRPC), RpcTarget.MasterClient, first.GetComponent<NetworkView>()!.ViewId);
        view.RPC(nameof(BombStomp.PassBombRPC), RpcTarget.MasterClient, second.GetComponent<NetworkView>()!.ViewId);
        room.Require(() => EverywhereHolds(first), "the first victim holds the bomb");
        room.Pump(20);
        foreach (var p in room.Peers)
        {
            Assert.False(StompOf(p.Copy(second)).HasBomb);
            Assert.False(StompOf(p.Copy(carrier)).HasBomb);
            Assert.Equal(1, Counter(p.Copy(carrier)).bombTagged);
            Assert.False(Paralysed(p.Copy(second)));
        }
    }

    [Fact]
    public void Both_clients_see_the_carrier_die_once_when_the_master_s_fuse_runs_out()
    {
        var carrier = room.Spawn(Other, new Vector2(-2, 0), Path);
        var other = room.Spawn(Master, new Vector2(2, 0), Path);
        room.Pump(2);
        HandOut(carrier, 2, carrier, other);
        room.Require(() => room.Peers.TrueForAll(p => Dead(p.Copy(carrier))), "the carrier dies everywhere");
        // Keeps running after the death so that a second explosion or check would show in the
        // counts below.
        room.Pump(30);
        foreach (var p in room.Peers)
        {
            Assert.False(p.Copy(carrier).GameObject.ActiveSelf);
            Assert.False(Dead(p.Copy(other)));
        }
        // Each mode counts only checks raised in its own runtime, so 1 means one death seen per
        // client, not one in total.
        Assert.All(modes, m => Assert.Equal(1, m.Checks));
    }

    [Fact]
    public void A_client_whose_countdown_lags_shows_the_blast_when_the_master_s_death_arrives()
    {
        var carrier = room.Spawn(Other, new Vector2(-2, 0), Path);
        var other = room.Spawn(Master, new Vector2(2, 0), Path);
        room.Pump(2);
        HandOut(carrier, 3, carrier, other);
        room.Require(() => Other.Copy(carrier).GetComponent<HopBomb>()!.IsCountingDown, "the bomb ticks on the other client");
        // Lets part of the fuse run, so the restart below begins from a lower pushed number.
        // Starting that second afresh is what makes this client lag.
        room.Pump(70);
        // Restarted late from the pushed seconds: this client's fuse now ends after the master's.
        Other.Runtime.MakeCurrent();
        carrier.GetComponent<HopBomb>()!.StartBombRPC();
        room.Require(() => Dead(carrier), "the master's death arrives");
        // Pumping runs both clients and can leave the other one current, so the runtime is set
        // again before the search.
        Other.Runtime.MakeCurrent();
        Assert.NotNull(Objects.Find("Bomb Explosion"));
        // The late fuse must have stopped, or it would still run out on a carrier that is already
        // dead.
        Assert.False(carrier.GetComponent<HopBomb>()!.IsCountingDown);
    }

    /// <summary>
    /// The stomper is alone in the room, so the stomp lands on no character. The paralysis has to
    /// start for the owner and also reach the master's copy.
    /// </summary>
    [Fact]
    public void A_failed_stomp_still_paralyses_the_other_client_s_own_character()
    {
        var stomper = room.Spawn(Other, new Vector2(0, 3f), Path);
        room.Pump(2);
        Other.Runtime.MakeCurrent();
        stomper.GetComponent<VTInputManager>()!.StompButtonDown();
        room.Require(() => room.Peers.TrueForAll(p => Paralysed(p.Copy(stomper))), "the stomper is paralysed on both clients");
    }

    [Fact]
    public void After_the_master_leaves_the_new_master_decides_the_explosion()
    {
        var carrier = room.Spawn(Other, new Vector2(-2, 0), Path);
        var bystander = room.Spawn(Master, new Vector2(2, 0), Path);
        room.Pump(2);
        HandOut(carrier, 4, carrier, bystander);
        room.Require(() => Other.Copy(carrier).GetComponent<HopBomb>()!.IsCountingDown, "the bomb ticks on the other client");
        // The master goes while the fuse of 4 is running. The countdown is sent only by the
        // current master, so the other client has to take over the role before it can finish.
        Master.Client.Disconnect();
        room.Require(() => Other.Client.IsMasterClient, "the other client becomes master");
        // Only the remaining client is examined from here on.
        room.Require(() => Dead(carrier), "the carrier dies on the new master's word");
        Assert.False(carrier.GameObject.ActiveSelf);
    }
}
