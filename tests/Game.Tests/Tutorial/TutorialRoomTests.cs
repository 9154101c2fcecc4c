/*
 * Checks what an unfinished tutorial does to matchmaking and to the character lobby. Menu gives a
 * named client its own main menu and tutorial room object; the tests then send requests, pump the
 * shared network and inspect the room the client ended in. Static lookups work on the current
 * runtime, so MakeCurrent comes before a menu request or a step lookup. The tutorial flag, server
 * data and menu state are static too, and the constructor sets them for each test.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Game.Tutorial;

namespace Nettlerun.Game.Tests.Tutorial;

/// <summary>Matchmaking before the tutorial is done, over the in-process room server with several clients.</summary>
public sealed class TutorialRoomTests : IDisposable
{
    private readonly LobbyFixture lobby = new();

    public TutorialRoomTests()
    {
        DataManager.SetServerData(new ServerData { Levels = new List<LevelData> { new() { Key = "1", Exp = 100 } } });
        MainMenuManager.InitializationDone = false;
        DataManager.SetIsDoneTutorial(false);
    }

    public void Dispose()
    {
        lobby.Dispose();
        DataManager.SetServerData(null);
        MainMenuManager.InitializationDone = false;
    }

    private OnlineFixture Net => lobby.Net;

    /// <summary>A menu as the scene builds it: the controller beside the tutorial's room.</summary>
    private (OnlineFixture.Peer Peer, MainMenuManager Manager, List<string> Lobbies) Menu(string name)
    {
        var peer = Net.Connect(name);
        var lobbies = new List<string>();
        var manager = peer.Make("Main Menu Manager", o => o.AddComponent<MainMenuManager>()).GetComponent<MainMenuManager>()!;
        // Records the requested scene name in place of a real load, so a test can check both the
        // target and the number of loads.
        manager.LoadLobby = lobbies.Add;
        peer.Make("Menu Tutorial", o => o.AddComponent<TutorialMatchMakingRoom>());
        Net.Pump(5);
        return (peer, manager, lobbies);
    }

    /// <summary>
    /// The three requests must end alike: even a join by code lands in a room whose name starts
    /// with the tutorial prefix, not in QQQQQQ. The lobby scene is asked for exactly once.
    /// </summary>
    [Theory]
    [InlineData("quick match")]
    [InlineData("private room")]
    [InlineData("code")]
    public void Before_the_tutorial_is_done_any_request_goes_to_a_hidden_one_seat_room_of_the_players_own(string request)
    {
        var (a, menu, lobbies) = Menu("A");
        a.Runtime.MakeCurrent();
        if (request == "quick match") menu.RequestQuickMatch();
        else if (request == "private room") menu.RequestCreateRoom();
        else menu.RequestJoinRoom("QQQQQQ");
        Net.Require(() => a.Client.InRoom, "A is in a room");
        var room = a.Client.CurrentRoom!;
        Assert.StartsWith(TutorialMatchMakingRoom.RoomPrefix, room.Name, StringComparison.Ordinal);
        Assert.Equal((1, false), (room.MaxPlayers, room.IsVisible));
        Assert.Equal(NettlerunManager.CUSTOM_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));
        Assert.Equal(NettlerunManager.PRIVATE_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_VISIBILITY, string.Empty));
        Assert.Equal(new[] { NettlerunManager.CHARACTER_SELECT_SCENE }, lobbies);

        // Someone past the tutorial neither meets the player by a quick match nor gets in by the room's name.
        DataManager.SetIsDoneTutorial(true);
        // The tutorial flag is shared by the clients of this process, so it is switched after A
        // has its room and before B's menu is built.
        var (b, other, _) = Menu("B");
        b.Runtime.MakeCurrent();
        other.RequestQuickMatch();
        Net.Require(() => b.Client.InRoom, "B is in a room");
        Assert.NotEqual(room.Name, b.Client.CurrentRoom!.Name);
        var c = Net.Connect("C");
        // C joins through the client itself, with no menu in between to redirect it. A refused
        // join leaves no state to wait for, so 30 pumps give it time to succeed before its absence
        // is checked.
        c.Client.JoinRoom(room.Name);
        Net.Pump(30);
        Assert.False(c.Client.InRoom);
        Assert.Single(room.PlayerList);
    }

    /// <summary>
    /// Joining and then opening the lobby again announce the character step twice in all. Once the
    /// tutorial is done, another opening shows no step and the count stays at 2.
    /// </summary>
    [Fact]
    public void The_lobby_starts_its_tutorial_only_before_the_tutorial_is_done_and_says_so_each_time()
    {
        var events = new Core.RecordingAnalytics();
        GameAnalytics.Sink = events;
        try
        {
            var first = lobby.Join("First", NettlerunManager.CUSTOM_ROOM);
            Assert.Equal("CHOOSE A CHARACTER", StepOf(first));
            LobbyFixture.OpenLobby(first);
            Net.Pump(3);
            Assert.Equal(2, events.Events.Count(e => e == "EVENT_TUTORIAL_CHARSELECT"));

            DataManager.SetIsDoneTutorial(true);
            LobbyFixture.OpenLobby(first);
            Net.Pump(3);
            Assert.Null(StepOf(first));
            Assert.Equal(2, events.Events.Count(e => e == "EVENT_TUTORIAL_CHARSELECT"));
        }
        finally
        {
            GameAnalytics.Sink = null;
        }
    }

    private static string? StepOf(OnlineFixture.Peer peer)
    {
        // TutorialRun.Step searches the current runtime, so without this the answer could come
        // from another client.
        peer.Runtime.MakeCurrent();
        return TutorialRun.Step();
    }
}
