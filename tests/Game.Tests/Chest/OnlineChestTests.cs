/*
 * Checks that a master and a second client agree on the chest, the trophy and the score. Both run
 * in this process, each with its own runtime and ChestArena, and pumping the room moves time and
 * messages for both. Code that touches one client's objects must make that client's runtime
 * current first, and a character spawned by one peer is reached on another through Copy. The tests
 * act on one side, wait until both show the result, then pump further to catch a late or doubled
 * effect.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Match;
using Nettlerun.Platformer;
using static Nettlerun.Game.Tests.Chest.ChestArena;

namespace Nettlerun.Game.Tests.Chest;

/// <summary>A master and one other client through the in-process room server, each with the chest mode's scene objects.</summary>
public sealed class OnlineChestTests : IDisposable
{
    private readonly MatchRoom room = new(2);
    /// <summary>
    /// In the order of room.Peers, so index 0 is the master's arena and 1 the other client's.
    /// </summary>
    private readonly List<ChestArena> arenas = new();

    public OnlineChestTests()
    {
        // Each ChestArena makes its own runtime current, so the last peer's is left current
        // afterwards.
        foreach (var p in room.Peers) arenas.Add(new ChestArena(p.Runtime, p.Client));
        room.Pump(2);
    }

    public void Dispose() => room.Dispose();

    private MatchRoom.Peer Master => room.Peers[0];

    private MatchRoom.Peer Other => room.Peers[1];

    private static ActionCounter Counter(Character c) => c.GetComponent<CharacterActionCounter>()!.GetActionCounter();

    private static bool Paralysed(Character c) => c.GetComponent<CharacterStatusEffect>()!.CompareStatus(StatusEffect.Paralyze);

    /// <summary>
    /// The trophy search covers the current runtime only, hence the switch; p's runtime stays
    /// current after the call.
    /// </summary>
    private int TrophiesOn(MatchRoom.Peer p)
    {
        p.Runtime.MakeCurrent();
        return Trophies().Count;
    }

    /// <summary>
    /// Converts at 60 pumps a second and rounds up so that the wait is not cut short: 15.5 seconds
    /// is 930 pumps.
    /// </summary>
    private void PumpSeconds(float seconds) => room.Pump((int)MathF.Ceiling(seconds * 60f));

    /// <summary>The master places the chest; both clients drop it at the same position and it lands.</summary>
    private float DropChest()
    {
        // Both spawners are enabled, yet the position has to be the same on both clients, as
        // checked below.
        foreach (var a in arenas) a.Spawner.canSpawn = true;
        room.Require(() => arenas.TrueForAll(a => a.Chest.IsLanded), "the chest lands on both clients");
        Assert.Equal(arenas[0].Spawner.CurrentChestPosition, arenas[1].Spawner.CurrentChestPosition);
        return arenas[0].Chest.Transform.Position.X;
    }

    /// <summary>The master sees a landed stomp of <paramref name="breaker"/> on its chest.</summary>
    private void BreakOnMaster(CharacterRemake breaker)
    {
        Master.Runtime.MakeCurrent();
        // The breaker may belong to either client, so the flag and the contact go to the master's
        // own copy of it.
        var copy = Master.Copy(breaker);
        StompOf(copy).playerHasStomp = true;
        arenas[0].Chest.OnChestContact(copy.GetComponent<BoxCollider2D>()!);
    }

    [Fact]
    public void Both_clients_see_one_trophy_and_the_same_holder_and_grail_point()
    {
        float x = DropChest();
        // The breaker stands 6 away from the drop to stay out of the race for the trophy, while
        // the taker and the rival, owned by different clients, share the spot under it.
        var breaker = room.Spawn(Master, new Vector2(x + 6, 0), CharacterPath);
        var taker = room.Spawn(Other, new Vector2(x, 0), CharacterPath);
        var rival = room.Spawn(Master, new Vector2(x, 0), CharacterPath);
        room.Pump(5);

        // The other client sees the same contact; only the master's counts.
        Other.Runtime.MakeCurrent();
        StompOf(Other.Copy(breaker)).playerHasStomp = true;
        arenas[1].Chest.OnChestContact(Other.Copy(breaker).GetComponent<BoxCollider2D>()!);
        BreakOnMaster(breaker);
        room.Require(() => TrophiesOn(Master) == 1 && TrophiesOn(Other) == 1, "the trophy appears on both clients");
        room.Require(() => !arenas[0].Spawner.ChestExist && !arenas[1].Spawner.ChestExist, "the chest is taken away on both");
        // Gives a doubled count time to arrive: the contact was reported on both clients, yet each
        // must show one destroyed chest.
        room.Pump(10);
        Assert.All(room.Peers, p => Assert.Equal(1, Counter(p.Copy(breaker)).destroyChest));

        // Two players stand where it becomes pickable: one holder, the same on both clients.
        room.Require(() => room.Peers.TrueForAll(p => StompOf(p.Copy(taker)).HasTrophy || StompOf(p.Copy(rival)).HasTrophy), "someone holds it");
        room.Pump(10);
        // Either player may win the race, so the holder is read from the master and then checked
        // on both clients.
        var holder = StompOf(Master.Copy(taker)).HasTrophy ? taker : rival;
        var loser = holder == taker ? rival : taker;
        foreach (var p in room.Peers)
        {
            Assert.True(StompOf(p.Copy(holder)).HasTrophy);
            Assert.False(StompOf(p.Copy(loser)).HasTrophy);
        }
        room.Require(() => TrophiesOn(Master) == 0 && TrophiesOn(Other) == 0, "the picked trophy leaves both clients");

        // Half a second more than the 15-second hold, so the point also has time to reach the
        // other client.
        PumpSeconds(15.5f);
        foreach (var p in room.Peers)
        {
            Assert.False(StompOf(p.Copy(holder)).HasTrophy);
            Assert.Equal(1, Counter(p.Copy(holder)).grailPoint);
            Assert.Equal(0, Counter(p.Copy(loser)).grailPoint);
        }
        Assert.All(arenas, a => Assert.True(a.Spawner.ChestExist, "the next chest is on its way"));
    }

    [Fact]
    public void A_steal_by_the_other_client_moves_the_trophy_once_and_scores_for_the_taker()
    {
        var holder = room.Spawn(Master, new Vector2(-3, 0), CharacterPath);
        var thief = room.Spawn(Other, new Vector2(3, 0), CharacterPath);
        room.Pump(5);
        Master.Runtime.MakeCurrent();
        // Starts the hold on the master without a chest, so this test covers the steal alone.
        StompOf(Master.Copy(holder)).InvokeStartChestRPC();
        room.Require(() => room.Peers.TrueForAll(p => StompOf(p.Copy(holder)).HasTrophy), "the holder holds it everywhere");

        // The thief's client reports its landing twice before the answer comes back.
        Other.Runtime.MakeCurrent();
        var target = Other.Copy(holder).GetComponent<BoxCollider2D>()!;
        StompOf(thief).PerformSpecialStomp(target);
        StompOf(thief).PerformSpecialStomp(target);
        // Waits for both halves of the handover on each client, since the thief gaining the trophy
        // does not by itself show that the holder lost it.
        room.Require(() => room.Peers.TrueForAll(p => StompOf(p.Copy(thief)).HasTrophy && !StompOf(p.Copy(holder)).HasTrophy), "the thief holds it everywhere");
        room.Pump(10);
        foreach (var p in room.Peers)
        {
            // Two landings were reported, but one steal may count, and on both clients.
            Assert.Equal(1, Counter(p.Copy(thief)).stealGrail);
            Assert.True(Paralysed(p.Copy(holder)));
        }
        PumpSeconds(15.5f);
        Assert.All(room.Peers, p => Assert.Equal((1, 0), (Counter(p.Copy(thief)).grailPoint, Counter(p.Copy(holder)).grailPoint)));
    }
}
