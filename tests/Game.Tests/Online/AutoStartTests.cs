/*
 * Follows the lobby countdown that starts a quick match by itself once four participants, members
 * and bots together, are present. The constructor opens a lobby with every scene registered, so
 * the end of the count can carry the room into a match, and attaches a fake store that receives
 * the match history. Tests join members, pump the network and read the count from each client's
 * own screen. The save store and the chosen connection are static, so Dispose puts both back.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Core;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

public sealed class AutoStartTests : IDisposable
{
    private readonly FakeDocumentStore store = new();
    private readonly LobbyFixture lobby;

    public AutoStartTests()
    {
        lobby = new LobbyFixture { WithAllScenes = true };
        SaveManager.Attach(store);
        GameManagerRemake.SelectedConnection = GameMode.Connection.Online;
    }

    public void Dispose()
    {
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
        SaveManager.Attach(null);
        lobby.Dispose();
    }

    private static CharSelectAutoStartCountdown Counter(OnlineFixture.Peer peer) => Find<CharSelectAutoStartCountdown>(peer)!;

    /// <summary>
    /// The selected game mode is absent from the room's properties until the match is started, so
    /// the presence of the key is the sign of a start.
    /// </summary>
    private bool Started => lobby.Members[0].Client.CurrentRoom!.CustomProperties.ContainsKey(NettlerunManager.SELECTED_GAME_MODE);

    private void WaitForCount(int value) => lobby.Net.Require(() => Counter(lobby.Members[0]).CounterText == value.ToString(System.Globalization.CultureInfo.InvariantCulture), "the count shows " + value);

    [Fact]
    public void FourParticipantsStartByThemselvesAfterFifteenSecondsWithFreeCharactersForThoseWithoutAPick()
    {
        var master = lobby.Join("P1");
        var other = lobby.Join("P2");
        // Two members and two bots make the four participants the count needs.
        lobby.Net.Require(() => Lobby(master).BotCount == 2, "two bots arrive");
        WaitForCount(15);
        foreach (var m in lobby.Members) Assert.Equal(Color.White, Find<CharSelectAutoStartCountdown>(m)!._counterTMP!.Color);

        // Nobody picks; the count runs on the server's time, one a second.
        lobby.Net.PumpSeconds(10f);
        Assert.False(Started);
        // Fifteen less the ten seconds pumped leaves 5 on both clients, and by then the text has
        // turned from white to red.
        foreach (var m in lobby.Members) Assert.Equal("5", Counter(m).CounterText);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Counter(other)._counterTMP!.Color);
        Assert.True(lobby.Net.PumpUntil(() => Started, 60 * 20), "the count's end starts the match");

        var picks = lobby.Members.Select(PickOf).ToList();
        Assert.All(picks, p => Assert.NotEmpty(p));
        // The bot table is keyed by character name, so joining its keys to the members' picks
        // gives every character in use, and a repeat would make the distinct count smaller.
        var all = picks.Concat(Lobby(master)._aiSelectedCharacterName!.Keys).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(lobby.Members, m => Assert.True(m.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_READY, false)));
        // Exactly one history is stored although two clients ran, and it lists the members'
        // characters in joining order without the bots.
        Assert.Equal(picks, Assert.Single(store.MatchHistories).ListPlayer!.Select(p => p.Character));
    }

    [Fact]
    public void TwoMembersOnOneCharacterNeverBothReachTheMatch()
    {
        var master = lobby.Join("P1");
        var other = lobby.Join("P2");
        lobby.Net.Require(() => lobby.BotsSettled(2), "two bots arrive and pick");
        // The pattern gives the set of bot picks a name the lambda can use. The result is the
        // first character no bot holds, so the only clash is the one between the two members.
        string taken = Bots(master).Select(b => b.Pick).ToHashSet() is var botPicks
            ? Screen(master).CharacterButtons.Select(b => b.characterName).First(c => !botPicks.Contains(c))
            : string.Empty;
        // The master picks first and keeps the character; the other member is the one moved to a
        // different one.
        Pick(master, taken);
        Pick(other, taken);
        Assert.True(lobby.Net.PumpUntil(() => Started, 60 * 20), "the count's end starts the match");

        Assert.Equal(taken, PickOf(master));
        Assert.NotEqual(taken, PickOf(other));
        var all = lobby.Members.Select(PickOf).Concat(Lobby(master)._aiSelectedCharacterName!.Keys).ToList();
        Assert.Equal(4, all.Distinct().Count());
    }

    [Fact]
    public void ALeaverStopsTheCountEverywhereAndTheBotThatTakesTheSeatStartsItAgainFromFifteen()
    {
        var master = lobby.Join("P1");
        var other = lobby.Join("P2");
        var leaver = lobby.Join("P3");
        lobby.Net.Require(() => lobby.BotsSettled(1), "a bot arrives and picks");
        // Waiting until 12 makes a restart visible: a count that merely went on could not show 15
        // again.
        WaitForCount(12);
        leaver.Client.LeaveRoom(becomeInactive: false);
        // Started and BotsSettled read the Members list, so someone who has left the room must not
        // stay in it.
        lobby.Members.Remove(leaver);
        // The seat is filled again within a frame or two, so the stop shows only briefly.
        Assert.True(lobby.Net.PumpUntil(() => Counter(other).CounterText.Length == 0, 60), "the count stops on the other client");

        lobby.Net.Require(() => Lobby(master).BotCount == 2, "a bot takes the seat");
        WaitForCount(15);
        Assert.False(Started);
    }

    [Fact]
    public void ACustomRoomNeverCounts()
    {
        for (int i = 0; i < 4; i++) lobby.Join("P" + (i + 1), NettlerunManager.CUSTOM_ROOM);
        // Four members are present and twenty seconds exceed the fifteen-second count, so only the
        // room type can explain that nothing starts.
        lobby.Net.PumpSeconds(20f);
        Assert.All(lobby.Members, m => Assert.Equal(string.Empty, Counter(m).CounterText));
        Assert.False(Started);
    }
}
