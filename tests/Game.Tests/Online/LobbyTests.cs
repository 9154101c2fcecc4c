/*
 * Tests the character-select lobby as members see it: who plays and who spectates, emotes, kicks,
 * room visibility and name colours. Actions go through a client's own OnlineLobbyManager or
 * straight into the room's properties, and after some pumped frames the results are read from the
 * other clients. Several tests write a property as an ordinary member, because the room accepts
 * such writes and the lobby has to decide whether to act on them. LobbyFixture supplies the room
 * and the helpers that read each screen.
 */
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

public sealed class LobbyTests : IDisposable
{
    private readonly LobbyFixture lobby = new();

    public void Dispose()
    {
        lobby.Dispose();
        // The scene name is static and the kick test leaves it at the main menu, so it is cleared
        // for the next test.
        GameManagerRemake.SceneName = null;
    }

    private static string TypeOf(OnlineFixture.Peer peer) => peer.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_TYPE, string.Empty);

    [Theory]
    [InlineData(3, NettlerunManager.PLAYER)]
    [InlineData(4, NettlerunManager.SPECTATOR)]
    public void ANewcomerToACustomRoomSpectatesOnlyWhenFourAlreadyPlay(int playing, string expected)
    {
        for (int i = 0; i < playing; i++) lobby.Join("P" + (i + 1), NettlerunManager.CUSTOM_ROOM);
        var newcomer = lobby.Join("New", NettlerunManager.CUSTOM_ROOM);
        lobby.Net.Pump(5);

        Assert.Equal(expected, TypeOf(newcomer));
        // A spectator gets no box: three players and a newcomer make four boxes, while four
        // players and a newcomer still make four.
        int boxes = expected == NettlerunManager.PLAYER ? playing + 1 : playing;
        Assert.All(lobby.Members, m => Assert.Equal(boxes, Boxes(m).Count));
        if (expected == NettlerunManager.SPECTATOR)
        {
            Assert.Equal("You are spectating", Screen(newcomer).SpectatorInfo);
            Assert.Equal("New is spectating", Screen(lobby.Members[0]).SpectatorInfo);
            // A spectator cannot play while four do: the toggle springs back.
            Lobby(newcomer).OnPlayerTypeBtnToggle(false);
            lobby.Net.Pump(3);
            Assert.Equal(NettlerunManager.SPECTATOR, TypeOf(newcomer));
        }
    }

    [Fact]
    public void AnEmoteSentInTheLobbyShowsOverTheSendersBoxOnEveryClient()
    {
        var a = lobby.Join("A");
        var b = lobby.Join("B");
        lobby.Net.Pump(5);
        int sender = a.Client.LocalActorNumber;
        // Finds the bubble over one actor's box as the given viewer sees it, since each client has
        // its own boxes.
        Emoticon BubbleOf(OnlineFixture.Peer viewer, int actor) => Lobby(viewer).playerListEntries![actor].GetEmotObjPlayer()!;

        a.Runtime.MakeCurrent();
        Find<EmoticonManager>(a)!.SendEmoticonOnline("emot_smile");
        lobby.Net.Require(() => BubbleOf(a, sender).GameObject.ActiveSelf && BubbleOf(b, sender).GameObject.ActiveSelf, "the bubble shows on both clients");
        // The receiving client must place the emote by its sender and not over its own box.
        Assert.False(BubbleOf(b, b.Client.LocalActorNumber).GameObject.ActiveSelf);
    }

    [Fact]
    public void SpectatorInformationCountsTheOthers()
    {
        // Four players fill the playing places, so those who join afterwards become spectators.
        for (int i = 0; i < 4; i++) lobby.Join("P" + (i + 1), NettlerunManager.CUSTOM_ROOM);
        var first = lobby.Join("S1", NettlerunManager.CUSTOM_ROOM);
        lobby.Join("S2", NettlerunManager.CUSTOM_ROOM);
        lobby.Net.Pump(5);
        // A spectator's text leaves itself out of the number, so two spectators read as "1 other
        // Player"; a player's text counts them all.
        Assert.Equal("You and 1 other Player are spectating", Screen(first).SpectatorInfo);
        Assert.Equal("2 Players are spectating", Screen(lobby.Members[0]).SpectatorInfo);
        lobby.Join("S3", NettlerunManager.CUSTOM_ROOM);
        lobby.Net.Pump(5);
        Assert.Equal("You and 2 other Players are spectating", Screen(first).SpectatorInfo);
    }

    [Fact]
    public void OnlyTheMastersKickMakesAMemberLeave()
    {
        var master = lobby.Join("Master");
        var victim = lobby.Join("Victim");
        var other = lobby.Join("Other");

        // Any member may write room properties; a kick id from one who is not the master is ignored.
        other.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_KICK_ID] = victim.Client.LocalActorNumber });
        // The write and the call test two ways in: the property set directly, and the lobby's own
        // kick method used by someone who is not the master.
        Lobby(other).OnKick(victim.Client.LocalActorNumber);
        lobby.Net.Pump(10);
        Assert.True(victim.Client.InRoom);

        Lobby(master).OnKick(victim.Client.LocalActorNumber);
        lobby.Net.Require(() => !victim.Client.InRoom, "the kicked member leaves");
        lobby.Net.Pump(5);
        // The kick status stays on the player after leaving the room, where later code can still
        // read it.
        Assert.True(victim.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_KICK_STATUS, false));
        Assert.Equal(NettlerunManager.PLAYER, TypeOf(victim));
        Assert.All(new[] { master, other }, m => Assert.DoesNotContain(victim.Client.LocalActorNumber, Boxes(m)));
        // The way back to the main menu is not finished when the client leaves the room, so it
        // gets another second.
        lobby.Net.PumpSeconds(1f);
        Assert.Equal("Main Menu", GameManagerRemake.SceneName);
    }

    [Fact]
    public void AMemberWhoJoinsAfterTheMasterMadeTheRoomPrivateSeesItPrivateAndNoBotsCome()
    {
        var master = lobby.Join("Master");
        // True makes the room private and false makes it public.
        Lobby(master).OnRoomVisibilityBtnToggle(true);
        lobby.Net.Pump(3);
        var late = lobby.Join("Late");
        lobby.Net.Pump(3);
        // The change came before this member joined, so the screen must take it from the stored
        // room property and not from a change notice.
        Assert.True(Screen(late).ShowsPrivate);

        // A member who is not the master cannot make it public again.
        Lobby(late).OnRoomVisibilityBtnToggle(false);
        lobby.Net.Pump(3);
        Assert.Equal(NettlerunManager.PRIVATE_ROOM, master.Client.CurrentRoom!.CustomProperties[NettlerunManager.ROOM_VISIBILITY]);
        Assert.True(Screen(late).ShowsPrivate);

        // Seven seconds outlast the five-second countdown, so bots would be here if it had kept
        // running.
        lobby.Net.PumpSeconds(7f);
        Assert.Empty(Bots(master));
    }

    [Fact]
    public void MakingTheRoomPublicAgainRestartsTheCountdownOnceForEveryClient()
    {
        var master = lobby.Join("Master");
        var other = lobby.Join("Other");
        Lobby(master).OnRoomVisibilityBtnToggle(true);
        // Longer than the countdown, so the restart below cannot be the old count merely going on.
        lobby.Net.PumpSeconds(6f);
        var writes = new StartWrites();
        // Added after the room was made private, so only start times written by the return to
        // public are counted.
        other.Client.AddCallbackTarget(writes);

        Lobby(master).OnRoomVisibilityBtnToggle(false);
        lobby.Net.PumpSeconds(1f);
        // Two clients see the change but only one start may be written, or the countdown would
        // begin again for everyone.
        Assert.Equal(1, writes.Count);
        // After seven seconds in all there are still no bots, which shows that the count began
        // afresh.
        Assert.Empty(Bots(master));
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 900));
    }

    [Fact]
    public void AVisibilityWrittenByAMemberWhoIsNotTheMasterNeitherStopsNorRestartsTheCountdown()
    {
        var master = lobby.Join("Master");
        var other = lobby.Join("Other");
        var writes = new StartWrites();
        other.Client.AddCallbackTarget(writes);
        other.Client.CurrentRoom!.SetCustomProperties(new PropertyTable { [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PRIVATE_ROOM });
        lobby.Net.Pump(5);
        other.Client.CurrentRoom.SetCustomProperties(new PropertyTable { [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PUBLIC_ROOM });
        lobby.Net.Pump(5);
        Assert.Equal(0, writes.Count);
        // The bots still come, so the original countdown went on through both changes.
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 900));
    }

    /// <summary>
    /// Counts the room updates that carry a countdown start time, whatever its value. An update
    /// that changes only other properties is ignored.
    /// </summary>
    private sealed class StartWrites : INetworkCallbacks
    {
        public int Count { get; private set; }

        public void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
        {
            if (propertiesThatChanged.ContainsKey(AIEnterRoomCountdown.CountdownStartTime)) Count++;
        }
    }

    [Fact]
    public void LosingWindowFocusNeverTakesAPlayerOutOfTheRoom()
    {
        var master = lobby.Join("Master");
        master.Runtime.SetFocused(false);
        lobby.Net.PumpSeconds(2f);
        Assert.True(master.Client.InRoom);
        // The box is checked too, as the player must stay visible in the lobby and not only
        // connected.
        Assert.Single(Boxes(master));
    }

    [Fact]
    public void AStaffNameIsGoldAndABlackTextScoreboardTurnsTheNamesBlack()
    {
        var master = lobby.Join("[GM]Nettle");
        var box = Lobby(master).playerListEntries![master.Client.LocalActorNumber];
        Assert.Equal(NettlerunManager.GetGMColor(), box.playerNameTxt!.Color);

        string? blackBoard = null;
        // Takes the last board with black text, as any such board will do; the assertion below
        // stops the test if there is none.
        foreach (var b in Nettlerun.Game.Core.ScoreboardStorage.Instance.scoreboardList)
            if (b.UseBlackText) blackBoard = b.scoreboardId;
        Assert.NotNull(blackBoard);
        box.SetPlayerScoreboard(blackBoard);
        // The name was gold until now, so the scoreboard's black text takes precedence over the
        // staff colour.
        Assert.Equal(Nettlerun.Engine.Color.Black, box.playerNameTxt.Color);
    }
}
