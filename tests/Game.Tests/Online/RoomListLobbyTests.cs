/*
 * Tests the room list lobby, where players create a room, join one from a row or join a random
 * one, and the master starts the match. Open connects a client, installs what the scene needs and
 * loads it; the tests then use the LobbyManager found in that client's runtime. Calls that go
 * through the runtime's current state are preceded by MakeCurrent, since the clients share one
 * process. Results are read from the panels and rows, and from the client's room.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Online;

public sealed class RoomListLobbyTests : IDisposable
{
    private readonly LobbyFixture lobby = new();
    private readonly List<OnlineFixture.Peer> peers = new();

    public void Dispose()
    {
        foreach (var p in peers) p.Client.Disconnect();
        lobby.Dispose();
    }

    /// <summary>
    /// The scenes are registered before LoadScene, which looks them up by name. The menu gets an
    /// empty builder because these tests need no content in it, and the two rounds at the end let
    /// the load take effect before a test looks for the manager.
    /// </summary>
    private OnlineFixture.Peer Open(string name)
    {
        var peer = lobby.Net.Connect(name);
        LobbyFixture.InstallCosmetics(peer);
        var catalogue = peer.Runtime.Scenes.Catalogue;
        ContentScenes.Register(catalogue);
        catalogue.Register("Main Menu", _ => { });
        peer.Runtime.Scenes.LoadScene(RoomListLobbyScene.Name);
        peers.Add(peer);
        lobby.Net.Pump(2);
        return peer;
    }

    private static LobbyManager Manager(OnlineFixture.Peer peer) => LobbyFixture.Find<LobbyManager>(peer)!;

    /// <summary>
    /// Joins the names of all active panels with commas, skipping missing ones. Two panels open at
    /// once would read "A,B" and fail a comparison with one name, so the check also proves that the
    /// others are closed.
    /// </summary>
    private static string ActivePanel(OnlineFixture.Peer peer)
    {
        var m = Manager(peer);
        var panels = new[] { m.LoginPanel, m.SelectionPanel, m.CreateRoomPanel, m.JoinRandomRoomPanel, m.RoomListPanel, m.InsideRoomPanel };
        return string.Join(",", panels.Where(p => p is { ActiveSelf: true }).Select(p => p!.Name));
    }

    /// <summary>
    /// Text that is no byte, such as "abc", "" or "300", gives 2 and not the upper limit. Numbers
    /// that do parse are brought into range: "0" and "1" rise to 2, "12" drops to 8 and "4" stays.
    /// </summary>
    [Theory]
    [InlineData("1", 2)]
    [InlineData("0", 2)]
    [InlineData("abc", 2)]
    [InlineData("300", 2)]
    [InlineData("12", 8)]
    [InlineData("4", 4)]
    [InlineData("", 2)]
    public void TheTypedMaximumIsAByteKeptBetweenTwoAndEight(string typed, int expected)
        => Assert.Equal(expected, LobbyManager.ParseMaxPlayers(typed));

    [Fact]
    public void AnEmptyRoomListShowsNoRowsAndACreatedRoomIsListedAndJoined()
    {
        var host = Open("Host");
        var guest = Open("Guest");
        Manager(guest).OnRoomListButtonClicked();
        lobby.Net.Require(() => guest.Client.InLobby, "the guest is in the lobby");
        // The extra rounds give a wrong row time to turn up before the list is found empty.
        lobby.Net.Pump(5);
        Assert.Empty(Manager(guest).RoomRows);
        Assert.Equal("Room List Panel", ActivePanel(guest));

        // With the name left empty the manager makes one up, which is why only its beginning,
        // "Room ", is checked below.
        Manager(host).RoomNameInputField!.Text = "";
        Manager(host).MaxPlayersInputField!.Text = "3";
        Manager(host).OnCreateRoomButtonClicked();
        lobby.Net.Require(() => host.Client.InRoom, "the room is made");
        Assert.StartsWith("Room ", host.Client.CurrentRoom!.Name);
        Assert.Equal(3, host.Client.CurrentRoom.MaxPlayers);
        Assert.Equal("Inside Room Panel", ActivePanel(host));
        lobby.Net.Require(() => Manager(guest).RoomRows.Count == 1, "the guest lists the room");

        guest.Runtime.MakeCurrent();
        Manager(guest).RoomRows.Values.Single().Join();
        lobby.Net.Require(() => guest.Client.InRoom, "the guest joins from the row");
        lobby.Net.Require(() => Manager(host).PlayerRows is { Count: 2 } && Manager(guest).PlayerRows is { Count: 2 }, "both show two rows");
    }

    [Fact]
    public void JoinRandomFindsTheOpenRoomOrMakesOneAndTheMastersStartLoadsTheArenaForBoth()
    {
        var host = Open("Host");
        var guest = Open("Guest");
        Manager(host).OnJoinRandomRoomButtonClicked();
        lobby.Net.Require(() => host.Client.InRoom, "no room yet: join random makes one");
        Assert.Equal(8, host.Client.CurrentRoom!.MaxPlayers);
        Manager(guest).OnJoinRandomRoomButtonClicked();
        // Comparing the names rules out that the guest made a second room of its own.
        lobby.Net.Require(() => guest.Client.InRoom && guest.Client.CurrentRoom!.Name == host.Client.CurrentRoom.Name, "the guest joins that room");

        lobby.Net.Pump(5);
        Assert.False(Manager(host).StartGameButton!.ActiveSelf);
        foreach (var p in peers)
        {
            p.Runtime.MakeCurrent();
            // Each client finds its own row by its actor number and presses the button there, as a
            // player can ready only themselves.
            Manager(p).PlayerRows![p.Client.LocalActorNumber].PlayerReadyButton!.OnClick.Invoke();
        }
        lobby.Net.Pump(5);
        Assert.True(Manager(host).StartGameButton!.ActiveSelf);
        // Everyone is ready on both clients, yet only the master is offered the start.
        Assert.False(Manager(guest).StartGameButton!.ActiveSelf);
        Assert.All(peers, p => Assert.True(Manager(p).PlayerRows!.Values.All(r => r.IsReadyShown)));

        host.Runtime.MakeCurrent();
        Manager(host).OnStartGameButtonClicked();
        lobby.Net.Require(() => peers.TrueForAll(p => p.Runtime.Scenes.ActiveScene.Name == LobbyManager.DefaultDestinationScene), "both load the arena");
        Assert.False(host.Client.CurrentRoom!.IsOpen);
        host.Runtime.MakeCurrent();
        // One stored character for each of the two players.
        Assert.Equal(2, GameManagerRemake.InstanceRemake.storedCharName.Count);
    }

    [Fact]
    public void AStartWithMorePlayersThanCharactersIsRefused()
    {
        var host = Open("Host");
        var guest = Open("Guest");
        Manager(host).OnJoinRandomRoomButtonClicked();
        lobby.Net.Require(() => host.Client.InRoom, "the room is made");
        Manager(guest).OnJoinRandomRoomButtonClicked();
        lobby.Net.Require(() => guest.Client.InRoom, "the guest joins");
        host.Runtime.MakeCurrent();
        var manager = Manager(host);
        // Leaves one entry in each of the two lists, so there is one character for two players and
        // the start cannot serve both.
        manager.multiStoredCharacter.RemoveRange(1, manager.multiStoredCharacter.Count - 1);
        manager.playersID.RemoveRange(1, manager.playersID.Count - 1);
        manager.OnStartGameButtonClicked();
        lobby.Net.Pump(10);
        // A refused start must leave no trace: no character set in the room properties and the
        // host still in the lobby scene.
        Assert.False(host.Client.CurrentRoom!.CustomProperties.ContainsKey(NettlerunManager.PLAYER_CHARACTER_SET));
        Assert.Equal(RoomListLobbyScene.Name, host.Runtime.Scenes.ActiveScene.Name);
    }
}
