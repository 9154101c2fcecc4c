/*
 * Plays three-member Survival matches through an ArenaRoom and checks that hits decided on the
 * master reach every client's own copy of the rules. Start loads the arena and waits until the
 * mode runs on each member with its challenges silenced, so lives change only through the hits a
 * test deals. A character is named by its network view id, because each peer holds a separate copy
 * of it. Tests act on one peer, then let Fixture.Require wait until the condition holds on the
 * peers concerned, since the others learn of a change only over the network.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.SurvivalMode;

/// <summary>Survival matches through the in-process room server: members only, no bots, no volleys.</summary>
public sealed class OnlineTowerModeTests : IDisposable
{
    private readonly ArenaRoom room;

    public OnlineTowerModeTests()
    {
        // The selected mode is static state, so it is set before the room exists and outlives the
        // test unless Dispose puts it back.
        GameManagerRemake.SelectedMode = GameMode.Modes.Survival;
        room = new ArenaRoom(players: 3, playWithAI: false);
    }

    public void Dispose()
    {
        room.Dispose();
        // The room goes first, then the selection returns to Steal so that later tests do not
        // inherit Survival.
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
    }

    private List<OnlineFixture.Peer> Peers => room.Fixture.Peers;

    /// <summary>
    /// Looks the rules up for one given peer; each peer has its own TowerModeManager, so asserting
    /// on one says nothing about the others.
    /// </summary>
    private TowerModeManager Rules(OnlineFixture.Peer peer) => room.Find<TowerModeManager>(peer);

    /// <summary>
    /// Brings every listed member to the point where hits may be dealt: mode started, full player
    /// list, challenges silenced and the intro over.
    /// </summary>
    private void Start(IReadOnlyList<OnlineFixture.Peer> members)
    {
        room.LoadArena(SurvivalArenaScene.Name);
        // Started alone is not enough: CharacterOf and Copy search the player list, so each client
        // must already know as many characters as there are members.
        room.Fixture.Require(() => members.All(p => Rules(p).Started && Rules(p).players.Count == members.Count), "the mode starts everywhere");
        // Every client holds the list, since a new master picks from its own.
        foreach (var p in members)
        {
            p.Runtime.MakeCurrent();
            OfflineSurvival.Silence(Rules(p));
        }
        room.Fixture.Require(() => members.All(p => Rules(p).ChallengeSpawnManager!.CanSpawn), "the challenges start after the intro everywhere");
    }

    /// <summary>The character owned by <paramref name="owner"/>, as its view id.</summary>
    private int CharacterOf(OnlineFixture.Peer owner)
        => Rules(owner).players.Select(c => c.GetComponent<NetworkView>()!).Single(v => v.OwnerActorNr == owner.Client.LocalActorNumber).ViewId;

    /// <summary>
    /// Expects the view id to be known on that peer; once a leaver's character is gone, asking for
    /// it gives null and the caller fails.
    /// </summary>
    private CharacterRemake Copy(OnlineFixture.Peer peer, int viewId) => Rules(peer).GetPlayerByViewID(viewId)!;

    private int Lives(OnlineFixture.Peer peer, int viewId) => OfflineSurvival.Lives(Copy(peer, viewId));

    /// <summary>
    /// Deals one hit through the master's rules. It first waits until the master's copy is active
    /// and no longer invulnerable, so calls in a row each cost a life instead of falling into the
    /// respawn or the flicker after it.
    /// </summary>
    private void HitOnMaster(int viewId)
    {
        var master = room.Master;
        room.Fixture.Require(() => Copy(master, viewId).GameObject.ActiveSelf && !Copy(master, viewId).CharacterHealth!.Invulnerable, "the master's copy can be hit");
        master.Runtime.MakeCurrent();
        Rules(master).DamagePlayer(Copy(master, viewId), "Arrow");
    }

    [Fact]
    public void Every_client_applies_the_masters_hits_and_agrees_on_lives_and_the_winner()
    {
        var peers = Peers;
        // Counts result scene loads per runtime, since each peer loads scenes in its own one.
        // GetValueOrDefault gives 0 for the first load, so a single load leaves 1.
        var rankLoads = new Dictionary<EngineRuntime, int>();
        foreach (var p in peers)
        {
            // Members follow the master's scene loads, as the lobby has them do.
            p.Client.AutomaticallySyncScene = true;
            var runtime = p.Runtime;
            runtime.Scenes.Catalogue.Register(GameRankScene.Name, scene =>
            {
                rankLoads[runtime] = rankLoads.GetValueOrDefault(runtime) + 1;
                GameRankScene.Build(scene);
            });
        }
        Start(peers);
        // From three lives each, the victim and the other player take three hits apiece and end at
        // 0, while the winner is never hit and keeps 3.
        int victim = CharacterOf(peers[1]), other = CharacterOf(peers[2]), winner = CharacterOf(peers[0]);

        HitOnMaster(victim);
        room.Fixture.Require(() => peers.All(p => Lives(p, victim) == 2), "one life less everywhere");
        // Waits on every copy, not just the master's, so the respawn itself is shown to travel to
        // the clients.
        room.Fixture.Require(() => peers.All(p => Copy(p, victim).GameObject.ActiveSelf), "back everywhere");
        HitOnMaster(victim);
        // This client's copy still flickers from its respawn when the hit arrives; the master's decision counts anyway.
        peers[1].Runtime.MakeCurrent();
        Copy(peers[1], victim).CharacterHealth!.Invulnerable = true;
        room.Fixture.Require(() => peers.All(p => Lives(p, victim) == 1), "the second hit lands everywhere");
        HitOnMaster(victim);
        HitOnMaster(other);
        // Two more hits after the one above make three, taking this player from 3 to 0. That
        // leaves one player with lives, which ends the match.
        for (int i = 0; i < 2; i++) HitOnMaster(other);

        room.Fixture.Require(() => peers.All(p => Rules(p).modeComplete), "the match ends everywhere");
        room.Fixture.Require(() => peers.All(p => Rules(p).players.TrueForAll(MultiplayerLevelManagerRemake.IsFrozen)), "everyone is frozen everywhere");
        foreach (var p in peers)
        {
            Assert.Equal(0, Lives(p, victim));
            Assert.Equal(0, Lives(p, other));
            Assert.Equal(3, Lives(p, winner));
            Assert.False(Copy(p, victim).GameObject.ActiveSelf);
            // Every client's lives row, built from the master's start call, shows the same.
            var row = room.Find<HealthGameplayUI>(p);
            var pips = row._healthAvatars.Select(a => a._filledScoreList.Count(f => f.ActiveSelf)).ToList();
            // Both sides are sorted because the row's avatar order is not part of the check: one
            // full row of three pips and two empty ones is enough.
            Assert.Equal(new[] { 0, 0, 3 }.Order(), pips.Order());
        }
        room.Fixture.Require(() => peers.All(p => p.Runtime.Scenes.IsLoaded(GameRankScene.Name)), "the outro and the curtain lead every client to the results");
        // The extra second gives a duplicate scene load time to happen before the counts are read.
        room.Fixture.PumpSeconds(1f);
        // Once each: a second load would rebuild the results after the first had cleared them.
        Assert.All(peers, p => Assert.Equal(1, rankLoads[p.Runtime]));
    }

    /// <summary>
    /// Hands the match over in the middle of a respawn wait: the victim has lost one of three lives
    /// and is still inactive when the master leaves.
    /// </summary>
    [Fact]
    public void A_new_master_brings_back_a_player_the_old_master_was_respawning()
    {
        var peers = Peers;
        Start(peers);
        int victim = CharacterOf(peers[1]);
        HitOnMaster(victim);
        var stay = peers.Skip(1).ToList();
        // The master may leave only once both remaining clients list the pending respawn, because
        // whichever becomes master has to finish it from its own list.
        room.Fixture.Require(() => stay.All(p => Rules(p).PendingRespawns.Count == 1), "the respawn is due everywhere");
        room.Master.Client.LeaveRoom(becomeInactive: false);
        room.Fixture.Require(() => stay.All(p => Rules(p).players.Count == 2), "the leaver's character is gone");
        room.Fixture.Require(() => stay.All(p => Copy(p, victim).GameObject.ActiveSelf), "the new master respawns the player everywhere");
        Assert.All(stay, p =>
        {
            // The handover must neither repeat the hit nor lose it: 3 - 1 = 2 lives on both
            // clients, and the pending list is empty once the player is back.
            Assert.Equal(2, Lives(p, victim));
            Assert.False(Rules(p).modeComplete);
            Assert.Empty(Rules(p).PendingRespawns);
        });

        // The new master decides the hits now: the last two lives end the match on both.
        var newMaster = stay.Single(p => p.Client.IsMasterClient);
        for (int i = 0; i < 2; i++)
        {
            // The same wait as in HitOnMaster, but on the new master's copy; without it the second
            // hit would meet a player who is inactive or still flickering.
            room.Fixture.Require(() => Copy(newMaster, victim).GameObject.ActiveSelf && !Copy(newMaster, victim).CharacterHealth!.Invulnerable, "can be hit");
            newMaster.Runtime.MakeCurrent();
            Rules(newMaster).DamagePlayer(Copy(newMaster, victim), "Laser");
        }
        room.Fixture.Require(() => stay.All(p => Rules(p).modeComplete), "the match ends on both");
        Assert.All(stay, p => Assert.Equal(0, Lives(p, victim)));
    }

    /// <summary>
    /// Nobody is hit here. With two of three players left the match goes on, and with one left it
    /// completes, so leaving counts towards the end just as losing all lives does.
    /// </summary>
    [Fact]
    public void The_match_ends_when_leavers_leave_one_player_with_lives()
    {
        var peers = Peers;
        Start(peers);
        peers[2].Client.LeaveRoom(becomeInactive: false);
        room.Fixture.Require(() => Rules(peers[0]).players.Count == 2 && Rules(peers[1]).players.Count == 2, "one leaver is gone");
        Assert.False(Rules(peers[0]).modeComplete);
        peers[1].Client.LeaveRoom(becomeInactive: false);
        room.Fixture.Require(() => Rules(peers[0]).modeComplete, "the last one left wins at once");
    }
}
