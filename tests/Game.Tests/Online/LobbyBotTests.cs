/*
 * Tests the bots that fill the empty seats of a quick-match lobby. After the countdown the master
 * announces bots, and each client keeps its own table of them, so the checks compare what the
 * clients show as well as what the master holds. Most tests join members, wait until BotsSettled
 * reports the same picks everywhere, change something and wait again. AssertSeatsFilled then
 * checks the rules that must hold at rest.
 */
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

public sealed class LobbyBotTests : IDisposable
{
    private readonly LobbyFixture lobby = new();

    public void Dispose() => lobby.Dispose();

    private void JoinMembers(int count)
    {
        for (int i = 0; i < count; i++) lobby.Join("P" + (i + 1));
    }

    /// <summary>
    /// Members and bots together number four, bot names are distinct, and no character is used
    /// twice among members and bots. Each client must show the same bots in the same order, and a
    /// player box for each member only.
    /// </summary>
    private void AssertSeatsFilled(int members)
    {
        var master = lobby.Members[0];
        var bots = Bots(master);
        Assert.Equal(4 - members, bots.Count);
        Assert.Equal(bots.Count, bots.Select(b => b.Name).Distinct().Count());
        // A member without a pick gives an empty string; two of those would look like a shared
        // character, so they are left out.
        var playerPicks = lobby.Members.Select(PickOf).Where(p => p.Length > 0).ToList();
        var allPicks = bots.Select(b => b.Pick).Concat(playerPicks).ToList();
        Assert.Equal(allPicks.Count, allPicks.Distinct().Count());
        foreach (var m in lobby.Members)
        {
            Assert.Equal(bots, Bots(m));
            Assert.Equal(members, Boxes(m).Count);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void WhenTheCountdownExpiresTheMasterFillsTheEmptySeatsWithNamedBotsOnEveryClient(int members)
    {
        JoinMembers(members);
        // A player's pick before the bots choose: no bot may take it.
        Pick(lobby.Members[^1], "Revazidav");
        lobby.Net.Pump(3);
        foreach (var m in lobby.Members) Assert.Equal(lobby.Members.Select(p => p.Client.LocalActorNumber), Boxes(m));

        var room = lobby.Members[0].Client.CurrentRoom!;
        lobby.Net.Require(() => room.CustomProperties.Get(NettlerunManager.PLAY_WITH_AI, false), "the countdown expires");
        // With four members this waits for zero bots, which already holds.
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(4 - members), 900));
        // The extra time would bring out a surplus bot or a pick that changes late.
        lobby.Net.PumpSeconds(2f);
        AssertSeatsFilled(members);

        // Seats taken by bots are closed to players: with one member and three bots, MaxPlayers
        // drops from 4 to 1.
        Assert.Equal(members, room.MaxPlayers);
        Assert.True(room.CustomProperties.Get(NettlerunManager.PLAY_WITH_AI, false));
        // Bot ids count down from zero, so three bots have 0, -1 and -2. The remainder selects the
        // second member where there is one, and the only member when members is 1.
        Assert.Equal(members == 4 ? Array.Empty<int>() : Enumerable.Range(0, 4 - members).Select(i => -i), Bots(lobby.Members[1 % members]).Select(b => b.Id));
    }

    [Fact]
    public void APlayerTakingABotsCharacterSendsTheBotToPickAgain()
    {
        JoinMembers(2);
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 900));
        string botPick = Bots(lobby.Members[0])[0].Pick;
        Pick(lobby.Members[1], botPick);
        // The bots were settled before the clash, so time must pass first; otherwise the wait
        // below could succeed on the old state.
        lobby.Net.PumpSeconds(1f);

        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 300));
        Assert.DoesNotContain(botPick, Bots(lobby.Members[0]).Select(b => b.Pick));
        AssertSeatsFilled(2);
    }

    [Fact]
    public void APlayerWhoLeavesABotRoomIsReplacedOnce()
    {
        JoinMembers(3);
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(1), 900));
        var leaver = lobby.Members[2];
        leaver.Client.LeaveRoom(becomeInactive: false);
        // BotsSettled and AssertSeatsFilled go through Members, so the list must match who is in
        // the room.
        lobby.Members.Remove(leaver);

        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 600));
        // A second replacement for the same leaver would arrive in this time and break the count
        // of four.
        lobby.Net.PumpSeconds(3f);
        AssertSeatsFilled(2);
        Assert.Equal(2, lobby.Members[0].Client.CurrentRoom!.MaxPlayers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMasterWhoLeavesHandsTheLobbyOnWithItsBoxesAndEveryBotGetsACharacter(bool whileBotsArrive)
    {
        JoinMembers(2);
        // The first case hands over while the heir knows of only one of the two bots, so the new
        // master has to finish the filling; the second hands over a complete lobby.
        if (whileBotsArrive) Assert.True(lobby.Net.PumpUntil(() => Bots(lobby.Members[1]).Count == 1, 900));
        else Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 900));

        var oldMaster = lobby.Members[0];
        oldMaster.Client.LeaveRoom(becomeInactive: false);
        lobby.Members.Remove(oldMaster);
        var heir = lobby.Members[0];
        lobby.Net.Require(() => heir.Client.IsMasterClient, "the second member becomes master");

        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(3), 600));
        AssertSeatsFilled(1);
        var own = Lobby(heir).playerListEntries![heir.Client.LocalActorNumber];
        // The heir's box existed before it was master, so the master mark and the kick buttons on
        // the bots' boxes have to be brought up to date on the change.
        Assert.True(own.IsRoomMaster);
        Assert.False(own.KickButtonShown);
        Assert.All(Lobby(heir).aiListEntries!.Values, b => Assert.True(b.KickButtonShown));
    }

    [Fact]
    public void KickingABotOpensASeatAndANewcomerSeesTheRemainingBotsWithTheirPicks()
    {
        JoinMembers(1);
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(3), 900));
        var master = lobby.Members[0];
        Assert.Equal(1, master.Client.CurrentRoom!.MaxPlayers);

        // The master's kick button on the bot's box.
        Lobby(master).aiListEntries![Bots(master)[1].Id].kickButton!.OnClick.Invoke();
        lobby.Net.Pump(5);
        // The kick reopens one seat, from 1 to 2, and no new bot takes it before the newcomer
        // joins.
        Assert.Equal(2, master.Client.CurrentRoom.MaxPlayers);
        Assert.Equal(2, Bots(master).Count);

        lobby.Join("Newcomer");
        lobby.Net.PumpSeconds(1f);
        // The newcomer was absent when the bots were announced, so ids, names and picks must all
        // reach it afterwards.
        Assert.Equal(Bots(master), Bots(lobby.Members[1]));
        Assert.Equal(2, Boxes(lobby.Members[1]).Count);
    }

    [Fact]
    public void ABotAnnouncedWhenMembersAndBotsAlreadyNumberFourIsFollowedByTheRemovalOfTheOldestBot()
    {
        JoinMembers(2);
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 900));
        var master = lobby.Members[0];
        var oldest = Bots(master)[0];
        // Two members and two bots already fill the four seats, so this call makes a fifth
        // participant.
        Lobby(master).NetworkView!.RPC(nameof(OnlineLobbyManager.SpawnAIEntryRPC), RpcTarget.AllViaServer, 0, "Latecomer");
        lobby.Net.PumpSeconds(2f);

        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(2), 300));
        // Names are compared because ids cannot tell the two apart: the first bot's id is 0, the
        // same as the one announced here.
        Assert.DoesNotContain(oldest.Name, Bots(master).Select(b => b.Name));
        Assert.Contains("Latecomer", Bots(master).Select(b => b.Name));
        AssertSeatsFilled(2);
    }

    [Fact]
    public void BotCallsFromAMemberWhoIsNotTheMasterAreDropped()
    {
        JoinMembers(2);
        var other = lobby.Members[1];
        var lobbyView = Lobby(other).NetworkView!;
        lobbyView.RPC(nameof(OnlineLobbyManager.SpawnAIEntryRPC), RpcTarget.AllViaServer, -7, "Impostor");
        lobbyView.RPC(nameof(OnlineLobbyManager.AICountdownEndRPC), RpcTarget.AllViaServer);
        // A few frames are far less than the countdown, so any bot seen here could only come from
        // these two calls.
        lobby.Net.Pump(5);
        foreach (var m in lobby.Members)
        {
            Assert.Empty(Bots(m));
            Assert.False(Lobby(m).PlaysWithBots);
        }
    }
}
