/*
 * Runs the steal mode on two clients joined through an in-process room server, with two bots
 * filling the arena, and checks that both agree on timers, letters and points. The constructor
 * selects the mode, loads the arena, waits out the intro on both clients and holds the bots still.
 * Each client has its own runtime, which must be current before its objects are used, so the
 * helpers switch to the peer they are given. Tests give letters through the owning client, then
 * pump the room until a condition holds.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Game.Tests.Flow;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tests.StealMode;

/// <summary>The steal arena with a room master and one other member (plus two bots) through the in-process room server.</summary>
public sealed class OnlineStealMatchTests : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body overwrites the static SelectedMode, so Dispose can
    /// put the earlier mode back for other tests.
    /// </summary>
    private readonly GameMode.Modes modeBefore = GameManagerRemake.SelectedMode;
    private readonly ArenaRoom room = new(players: 2, bots: ArenaRoom.BotCharacters(2));

    public OnlineStealMatchTests()
    {
        GameManagerRemake.SelectedMode = GameMode.Modes.Steal;
        room.LoadArena(CityArenaScene.Name);
        room.Fixture.Require(() => Peers.TrueForAll(p => Manager(p).ChecksRunning && Manager(p).players.Count == 4), "every client sets the mode up");
        // Must follow the wait for four players: TrueForAll is true for an empty list, so on its
        // own this would pass before anyone had spawned.
        room.Fixture.Require(() => Peers.TrueForAll(p => Manager(p).players.TrueForAll(c => !MultiplayerLevelManagerRemake.IsFrozen(c))), "the intro ends everywhere");
        // The letters here are the test's to give; a bot's stomp would take them.
        room.HoldBots();
    }

    public void Dispose()
    {
        room.Dispose();
        GameManagerRemake.SelectedMode = modeBefore;
    }

    private List<OnlineFixture.Peer> Peers => room.Fixture.Peers;

    private StealModeManager Manager(OnlineFixture.Peer peer) => room.Find<StealModeManager>(peer);

    private StealModeUI Display(OnlineFixture.Peer peer) => room.Find<StealModeUI>(peer);

    /// <summary>The peer's own character (it decides that character's letters).</summary>
    private Character Own(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        // The type check leaves out the bots, and IsMine leaves out the other member's character.
        return Manager(peer).players.First(c => c.CharacterType == Character.CharacterTypes.Player && c.GetComponent<NetworkView>()!.IsMine);
    }

    /// <summary>
    /// Must be called with the client that owns the character, since that client decides its
    /// letters. The letters are filled in one by one and a single RPC call follows them.
    /// </summary>
    private static void Give(OnlineFixture.Peer owner, Character c, string letters)
    {
        owner.Runtime.MakeCurrent();
        var names = c.GetComponent<NameSystem>()!;
        foreach (char letter in letters) names.CompareLetter(letter.ToString());
        names.InvokeReplacePlayerNameRPC();
    }

    private static string Complete(Character c) => c.GetComponent<NameSystem>()!.CompleteName;

    /// <summary>Each client's view of every participant: view id, letters held, and the recorded name points.</summary>
    private List<(int View, string Letters, int Points)> Seen(OnlineFixture.Peer peer)
    {
        peer.Runtime.MakeCurrent();
        return Manager(peer).players.Select(c => (c.GetComponent<NetworkView>()!.ViewId, string.Concat(c.GetComponent<NameSystem>()!.CurrentLetterList),
            c.GetComponent<CharacterActionCounter>()!.GetActionCounter().GetNamePointCounter())).ToList();
    }

    [Fact]
    public void A_completed_name_ends_the_match_on_both_clients_with_the_same_letters_and_points()
    {
        var master = Peers[0];
        var other = Peers[1];
        Assert.All(Peers, p => Assert.Equal("60", Display(p).TopText));
        var mine = Own(master);
        var theirs = Own(other);
        Give(master, mine, Complete(mine)[..2]);
        room.Fixture.PumpSeconds(2f);
        Give(other, theirs, Complete(theirs));
        room.Fixture.Require(() => Peers.TrueForAll(p => Manager(p).IsNameCompleteCountdown), "both switch to the short countdown");
        room.Fixture.Require(() => Peers.TrueForAll(p => Display(p).MidShown && !Display(p).TopShown), "both show the middle timer");

        room.Fixture.Require(() => Peers.TrueForAll(p => Manager(p).modeComplete), "the match ends on both");
        // A few more rounds after the end let the final letters and points reach both clients
        // before they are compared.
        room.Fixture.Pump(10);
        var seen = Seen(master);
        // The lists are compared in order, so both clients must also hold the participants in the
        // same sequence.
        Assert.Equal(seen, Seen(other));
        Assert.Contains(seen, s => s.Letters == Complete(theirs) && s.Points == Complete(theirs).Length);
        Assert.Contains(seen, s => s.Letters == Complete(mine)[..2] && s.Points == 2);
        // The two zeros are the bots, which were held still and given no letters.
        Assert.Equal(2, seen.Count(s => s.Points == 0));
    }

    [Fact]
    public void A_name_completed_as_the_master_leaves_is_announced_by_the_new_master()
    {
        var leaving = Peers[0];
        var stays = Peers[1];
        var theirs = Own(stays);
        Give(stays, theirs, Complete(theirs));
        // Only the staying client runs: the master never sees the completion it would have announced.
        for (int i = 0; i < 30 && !theirs.GetComponent<NameSystem>()!.IsNameComplete; i++)
        {
            // Only the server and the staying client advance, for at most 30 rounds. Pumping the
            // whole room would let the master react to the name and start the countdown itself.
            room.Fixture.Server.Service();
            stays.Host.Step();
        }
        Assert.True(theirs.GetComponent<NameSystem>()!.IsNameComplete);
        // The name is complete but no countdown runs, so starting it is still owed when the master
        // leaves.
        Assert.False(Manager(stays).IsNameCompleteCountdown);
        leaving.Client.LeaveRoom(becomeInactive: false);
        // Makes the staying client's runtime current at each poll, as pumping the room may leave
        // another one current.
        bool Ended() { stays.Runtime.MakeCurrent(); return Manager(stays).modeComplete; }
        room.Fixture.Require(() => Manager(stays).IsNameCompleteCountdown, "the new master starts the countdown");
        room.Fixture.Require(Ended, "the match ends");
        room.Fixture.Pump(10);
        stays.Runtime.MakeCurrent();
        Assert.Equal(Complete(theirs).Length, theirs.GetComponent<CharacterActionCounter>()!.GetActionCounter().GetNamePointCounter());
    }

    [Fact]
    public void When_the_only_complete_name_leaves_the_room_the_match_clock_resumes()
    {
        var master = Peers[0];
        var leaving = Peers[1];
        room.Fixture.PumpSeconds(4f);
        float before = Manager(master).GetCurrentTime();
        var theirs = Own(leaving);
        Give(leaving, theirs, Complete(theirs));
        room.Fixture.Require(() => Manager(master).IsNameCompleteCountdown, "the short countdown starts");
        leaving.Client.LeaveRoom(becomeInactive: false);
        room.Fixture.Require(() => !Manager(master).IsNameCompleteCountdown, "the match clock resumes");
        // The clock moves in whole seconds and may tick once between the reading and the
        // completion, so the resumed value can be one lower but not more.
        Assert.InRange(Manager(master).GetCurrentTime(), before - 1, before);
        Assert.True(Display(master).TopShown);
        Assert.False(Display(master).MidShown);
        // 8 s outlasts the 5 s countdown, while the resumed match clock, at about 56, still has
        // plenty left.
        room.Fixture.PumpSeconds(8f);
        Assert.False(Manager(master).modeComplete);
    }
}
