/*
 * Covers the path from picking a character to a started match: who may get ready, when the master
 * may start, what a start writes to the room and the save store, and what a disconnect clears. The
 * tests press the lobby's button handlers on several clients and pump the fixture so that room and
 * player properties reach the others before they are checked. Most start checks look for the
 * selected mode in the room properties, which appears only once a start has gone through. A
 * second, small class checks the mapping from mode value to arena without any lobby.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Core;
using Nettlerun.Protocol;
using static Nettlerun.Game.Tests.Online.LobbyFixture;

namespace Nettlerun.Game.Tests.Online;

public sealed class ReadyAndStartTests : IDisposable
{
    /// <summary>
    /// Receives the match history that a start writes; SaveManager holds it from the constructor
    /// until Dispose detaches it.
    /// </summary>
    private readonly FakeDocumentStore store = new();
    private readonly LobbyFixture lobby;

    public ReadyAndStartTests()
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

    private static string[] Characters(OnlineFixture.Peer peer) => Screen(peer).CharacterButtons.Select(b => b.characterName).ToArray();

    /// <summary>
    /// Pumps after each step: first so that the pick is settled before the ready click relies on
    /// it, then so that the other clients hear of the ready state.
    /// </summary>
    private void PickAndReady(OnlineFixture.Peer peer, string character)
    {
        Pick(peer, character);
        lobby.Net.Pump(3);
        Lobby(peer).OnReadyBtnClick();
        lobby.Net.Pump(3);
    }

    /// <summary>
    /// A player who has never pressed ready has no such property, and that reads as not ready.
    /// </summary>
    private static bool IsReady(OnlineFixture.Peer peer) => peer.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_READY, false);

    /// <summary>
    /// Each refused row breaks one rule: (1, 1) has everyone ready but one player only, while (2,
    /// 1) and (3, 2) each leave one member unready.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(3, 3, true)]
    public void InARoomWithoutBotsTheStartNeedsTwoPlayersAndEveryoneReady(int members, int ready, bool expected)
    {
        for (int i = 0; i < members; i++) lobby.Join("P" + (i + 1), NettlerunManager.CUSTOM_ROOM);
        var characters = Characters(lobby.Members[0]);
        // Each member takes the character at its own index, so a doubled pick cannot be the cause
        // of a refusal.
        for (int i = 0; i < ready; i++) PickAndReady(lobby.Members[i], characters[i]);
        var master = Lobby(lobby.Members[0]);
        Assert.Equal(expected, master.CheckPlayersReady());
        // The second member is not the master and gets false even when everyone is ready. The
        // count is tested first because a room of one has no member at index 1.
        Assert.False(members > 1 && Lobby(lobby.Members[1]).CheckPlayersReady());

        // The button is pressed in the refused rows too, which shows that the handler itself
        // applies the check and writes no mode when it fails.
        master.OnStartGameBtnClick();
        lobby.Net.Pump(10);
        Assert.Equal(expected, lobby.Members[0].Client.CurrentRoom!.CustomProperties.ContainsKey(NettlerunManager.SELECTED_GAME_MODE));
    }

    [Fact]
    public void WithBotsTheStartWaitsForEveryBotsPickAndAStartedRoomIsClosedAndHidden()
    {
        var player = lobby.Join("P1");
        var room = player.Client.CurrentRoom!;
        lobby.Net.Require(() => room.CustomProperties.Get(NettlerunManager.PLAY_WITH_AI, false), "the bots come");
        PickAndReady(player, "Revazidav");
        lobby.Net.Require(() => Lobby(player).BotCount == 3, "three bots have boxes");
        // The one player is ready and the bots have their boxes, so what holds the start back is
        // the picks still to come.
        Assert.False(Lobby(player).CheckPlayersReady());
        // 900 rounds of 17 ms are about 15 seconds of fake time, more than the default limit,
        // because the bots take their time to pick.
        Assert.True(lobby.Net.PumpUntil(() => lobby.BotsSettled(3), 900));
        // One player is enough here: with bots in the room the rule of two players does not apply.
        Assert.True(Lobby(player).CheckPlayersReady());

        Lobby(player).OnStartGameBtnClick();
        lobby.Net.Require(() => !room.IsOpen && !room.IsVisible, "the start closes and hides the room");
    }

    [Fact]
    public void TheSecondMemberToGetReadyOnATakenCharacterIsWarnedAndStaysUnready()
    {
        var first = lobby.Join("P1", NettlerunManager.CUSTOM_ROOM);
        var second = lobby.Join("P2", NettlerunManager.CUSTOM_ROOM);
        string character = Characters(first)[0];
        PickAndReady(first, character);
        // The first member's pick and ready state have had rounds to arrive, so the second client
        // knows the character is taken when it presses ready.
        PickAndReady(second, character);

        Assert.True(IsReady(first));
        Assert.False(IsReady(second));
        // The warning belongs to the refused client; the member who holds the character sees
        // nothing.
        Assert.True(Screen(second).SelectCharWarningShown);
        Assert.False(Screen(first).SelectCharWarningShown);
        // A ready member cannot change its pick.
        Pick(first, Characters(first)[1]);
        lobby.Net.Pump(3);
        Assert.Equal(character, PickOf(first));
    }

    [Fact]
    public void TwoMembersReadyOnOneCharacterInTheSameMomentCannotStart()
    {
        var first = lobby.Join("P1", NettlerunManager.CUSTOM_ROOM);
        var second = lobby.Join("P2", NettlerunManager.CUSTOM_ROOM);
        string character = Characters(first)[0];
        // Both press ready before either hears the other's pick.
        Pick(first, character);
        Pick(second, character);
        Lobby(first).OnReadyBtnClick();
        Lobby(second).OnReadyBtnClick();
        lobby.Net.Pump(5);
        Assert.True(IsReady(first) && IsReady(second));

        // Two players are present and both are ready, so the shared character is the reason for
        // the refusal. The start check catches the clash that the ready check cannot see when both
        // press at once.
        Assert.False(Lobby(first).CheckPlayersReady());
        Lobby(first).OnStartGameBtnClick();
        lobby.Net.Pump(10);
        Assert.False(first.Client.CurrentRoom!.CustomProperties.ContainsKey(NettlerunManager.SELECTED_GAME_MODE));
    }

    [Fact]
    public void ReadyCancelAndTheButtonsEachClientShows()
    {
        var master = lobby.Join("P1", NettlerunManager.CUSTOM_ROOM);
        var other = lobby.Join("P2", NettlerunManager.CUSTOM_ROOM);
        var characters = Characters(master);
        // Pressed before any pick, so the click must leave the member unready.
        Lobby(other).OnReadyBtnClick();
        lobby.Net.Pump(3);
        Assert.False(IsReady(other));

        PickAndReady(other, characters[1]);
        // Half a second is about 30 rounds, which gives the buttons and the icon time to follow
        // the new state.
        lobby.Net.PumpSeconds(0.5f);
        Assert.True(IsReady(other));
        Assert.True(Screen(other).UnreadyButtonShown);
        Assert.False(Screen(other).ReadyButtonShown);
        Assert.True(Screen(other).ReadyIconShown);
        // The same handler works as a toggle: a second press takes the ready state back.
        Lobby(other).OnReadyBtnClick();
        lobby.Net.PumpSeconds(0.5f);
        Assert.False(IsReady(other));
        Assert.True(Screen(other).ReadyButtonShown);
        Assert.False(Screen(other).UnreadyButtonShown);

        PickAndReady(master, characters[0]);
        lobby.Net.PumpSeconds(0.5f);
        // The other member is unready again by now, so the start button follows the master's own
        // ready state and does not promise that a start would succeed.
        Assert.True(Screen(master).StartButtonShown);
        Assert.False(Screen(master).ReadyButtonShown);
        // The master has the start button in place of the unready one, so it cancels through this
        // separate handler.
        Lobby(master).OnStartGameCancelBtnClick();
        lobby.Net.PumpSeconds(0.5f);
        Assert.False(IsReady(master));
        Assert.False(Screen(master).StartButtonShown);
        Assert.True(Screen(master).ReadyButtonShown);
        Assert.False(Screen(master).ReadyIconShown);
    }

    [Fact]
    public void AStartAnnouncesTheModeAndEveryCharacterRecordsTheMatchAndCarriesEveryClientIntoItsArena()
    {
        var master = lobby.Join("P1", NettlerunManager.CUSTOM_ROOM);
        var other = lobby.Join("P2", NettlerunManager.CUSTOM_ROOM);
        var spectator = lobby.Join("P3", NettlerunManager.CUSTOM_ROOM);
        // The spectator neither picks nor gets ready, and the start below must go through all the
        // same.
        Lobby(spectator).OnPlayerTypeBtnToggle(true);
        lobby.Net.Pump(3);
        var characters = Characters(master);
        PickAndReady(master, characters[0]);
        PickAndReady(other, characters[1]);
        Lobby(master).OnStartGameBtnClick();

        var room = master.Client.CurrentRoom!;
        lobby.Net.Require(() => room.CustomProperties.ContainsKey(NettlerunManager.MATCH_ID), "the match is recorded");
        // The mode is drawn at the start and not fixed by this test, so the expected arena is
        // worked out from the value the room announced.
        string arena = OnlineLobbyManager.ArenaFor(OnlineLobbyManager.ModeFor(room.CustomProperties.Get(NettlerunManager.SELECTED_GAME_MODE, string.Empty)));
        lobby.Net.Require(() => lobby.Members.TrueForAll(m => m.Runtime.Scenes.ActiveScene.Name == arena), "every client loads " + arena);

        // Three clients enter the arena, but the match is recorded once.
        var record = Assert.Single(store.MatchHistories);
        Assert.Equal(RoomName, record.RoomName);
        Assert.Equal(NettlerunManager.CUSTOM_ROOM, record.RoomType);
        // The list follows the order of joining, and the spectator has a place in it with an empty
        // character.
        Assert.Equal(new[] { characters[0], characters[1], string.Empty }, record.ListPlayer!.Select(p => p.Character));
        Assert.Equal(new[] { "Player", "Player", "Spectator" }, record.ListPlayer!.Select(p => p.PlayerType));
        foreach (var m in lobby.Members)
        {
            m.Runtime.MakeCurrent();
            // Sorted by position in the character list, so the order in which a client stored the
            // names does not matter. An unexpected name would get index -1, come first and fail
            // the comparison; the spectator adds no name.
            Assert.Equal(new[] { characters[0], characters[1] }, GameManagerRemake.InstanceRemake.storedCharName.OrderBy(c => Array.IndexOf(characters, c)));
        }
        Assert.False(room.IsOpen);
    }

    [Fact]
    public void ADisconnectEmptiesTheStoredNamesAndShowsTheConnectionLostPanelWhoseButtonLeadsToTheMenu()
    {
        var master = lobby.Join("P1", NettlerunManager.CUSTOM_ROOM);
        master.Runtime.MakeCurrent();
        // Planted so that the empty list after the disconnect proves a clearing and not merely
        // that nothing was ever stored.
        GameManagerRemake.InstanceRemake.storedCharName.Add("Stale");
        master.Client.Disconnect();
        lobby.Net.Require(() => master.Client.State == Net.ClientState.Disconnected, "the client disconnects");
        lobby.Net.Pump(3);
        master.Runtime.MakeCurrent();
        Assert.Empty(GameManagerRemake.InstanceRemake.storedCharName);
        Assert.True(Screen(master).ConnectionLostShown);

        // Cleared first, so that the menu name found below can only have been set after this
        // point.
        GameManagerRemake.SceneName = null;
        Screen(master).OnReconnectBtnClick();
        lobby.Net.PumpSeconds(1f);
        Assert.Equal("Main Menu", GameManagerRemake.SceneName);
    }
}

public sealed class ModeAndArenaTests
{
    /// <summary>
    /// A value that names no mode, such as "Tower", falls back to Steal and so plays in the city
    /// arena.
    /// </summary>
    [Theory]
    [InlineData("Steal", GameMode.Modes.Steal, NettlerunManager.CITY_ARENA)]
    [InlineData("Bomb", GameMode.Modes.Bomb, NettlerunManager.HAUNTED_HOUSE_ARENA)]
    [InlineData("Chest", GameMode.Modes.Chest, NettlerunManager.PIRATE_SHIP_ARENA)]
    [InlineData("Survival", GameMode.Modes.Survival, NettlerunManager.SURVIVAL_ARENA)]
    [InlineData("Tower", GameMode.Modes.Steal, NettlerunManager.CITY_ARENA)]
    public void EachModeValuePlaysInItsArena(string value, GameMode.Modes mode, string arena)
    {
        Assert.Equal(mode, OnlineLobbyManager.ModeFor(value));
        Assert.Equal(arena, OnlineLobbyManager.ArenaFor(OnlineLobbyManager.ModeFor(value)));
    }
}
