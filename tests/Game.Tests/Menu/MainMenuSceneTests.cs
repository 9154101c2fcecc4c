/*
 * Drives the built menu scene through simulated key presses on clients joined to a LobbyFixture,
 * and checks the focus, the panels and the room each client ends up in. The constructor fills the
 * static server data and player record before any scene loads, since the card is drawn from them.
 * OpenMenu connects a peer, loads the scene and clears the start-up popups, so a test begins with
 * the focus on the menu itself. Input and network replies only take effect when lobby.Net is
 * pumped, so each action is followed by a pump before its result is read.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Online;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The real menu scene on a client of the in-process server, driven by keys.</summary>
public sealed class MainMenuSceneTests : IDisposable
{
    private readonly LobbyFixture lobby = new();

    public MainMenuSceneTests()
    {
        // With PlayerLevel 1 the card shows 50/250, so the level picks from this list counting
        // from zero: entry 1 holds 250, not 100.
        DataManager.SetServerData(new ServerData { Levels = new List<LevelData> { new() { Exp = 100 }, new() { Exp = 250 }, new() { Exp = 400 } } });
        var record = DataManager.GetPlayerData();
        record.Coin = 1250;
        record.StarTicket = 40;
        record.PlayerLevel = 1;
        record.CurrentExp = 50;
        // These flags are static and outlive a test instance. Cleared here, a true
        // InitializationDone later can only come from this test's own start.
        MainMenuManager.InitializationDone = false;
        MainMenuManager.InitializationFailed = false;
    }

    public void Dispose()
    {
        lobby.Dispose();
        DataManager.SetServerData(null);
        MainMenuManager.InitializationDone = false;
    }

    /// <summary>
    /// The popups are dismissed before the peer is returned, because while one is open it takes the
    /// Enter presses meant for the menu.
    /// </summary>
    private OnlineFixture.Peer OpenMenu(string name)
    {
        var peer = lobby.Net.Connect(name);
        peer.Runtime.MakeCurrent();
        peer.Runtime.Scenes.Catalogue.Register(MainMenuScene.Name, MainMenuScene.Build);
        peer.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        lobby.Net.Pump(10);
        DismissStartupPopups(peer);
        return peer;
    }

    // A returning player meets the start-up popups first; each closes with Enter on its focused button.
    private void DismissStartupPopups(OnlineFixture.Peer peer)
    {
        var popups = LobbyFixture.Find<EventNotificationManager>(peer);
        // The guard stops after 20 presses, so a popup that won't close ends in the assertion
        // below instead of an endless loop. A scene without the popup manager skips the loop and
        // passes the assertion, as null counts as not running.
        for (int guard = 0; popups is { IsRunning: true } && guard < 20; guard++)
        {
            Press(peer, Key.Enter);
            lobby.Net.Pump(30);
        }
        Assert.False(popups?.IsRunning ?? false, $"{popups?._activeNotif?.GetKey()} shown {popups?._activeNotif?.WasShown} close {popups?._activeNotif?._cancelBtn?.Interactable} selected {Selected(peer)?.Name} destroyed {popups?._activeNotif?.IsDestroyed}");
    }

    /// <summary>
    /// One pump sees the key down and the next sees it up. Without the release, a second press of
    /// the same key would not register as a new one.
    /// </summary>
    private void Press(OnlineFixture.Peer peer, Key key)
    {
        peer.Runtime.Input.SetKey(key, true);
        lobby.Net.Pump();
        peer.Runtime.Input.SetKey(key, false);
        lobby.Net.Pump();
    }

    private static GameObject? Selected(OnlineFixture.Peer peer) => UISystem.For(peer.Runtime).CurrentSelected;

    [Fact]
    public void TheCardShowsTheRecord()
    {
        var peer = OpenMenu("A");
        var ui = LobbyFixture.Find<MainMenuManagerUI>(peer)!;
        Assert.True(MainMenuManager.InitializationDone);
        Assert.Equal(("Tester", "1", "50/250", "1,250", "40"),
            (ui.playerName!.Text, ui.playerLevel!.Text, ui.playerExp!.Text, ui.currencies!.coinText!.Text, ui.currencies.ticketText!.Text));
        // 50 of 250 is 0.2, compared to three decimals because the fill is a float.
        Assert.Equal(0.2f, ui.expBar!.FillAmount, 3);
    }

    [Fact]
    public void EnterOnTheFocusedModeCardReachesAQuickMatchLobby()
    {
        var peer = OpenMenu("A");
        var ui = LobbyFixture.Find<MainMenuManagerUI>(peer)!;
        Assert.Same(ui.firstButton!.GameObject, Selected(peer));
        // Arrows move between the cards; Enter on any of them asks for a quick match.
        LobbyFixture.Find<MainMenuManager>(peer)!.LoadLobby = _ => LobbyFixture.OpenLobby(peer);
        // LoadLobby is replaced before Enter is pressed, so the match found by that press opens
        // the lobby on this peer through the fixture.
        Press(peer, Key.Right);
        Assert.NotSame(ui.firstButton.GameObject, Selected(peer));
        Press(peer, Key.Enter);
        Assert.True(ui.IsJoinRoomBtnClick);
        Assert.Same(ui.matchMakingCancelBtn!.GameObject, Selected(peer));
        lobby.Net.Require(() => LobbyFixture.Find<OnlineLobbyManager>(peer) is not null, "the lobby opens");
        Assert.True(peer.Client.InRoom);
        // The empty default makes a room without the property fail the comparison rather than
        // throw.
        Assert.Equal(NettlerunManager.QUICKMATCH_ROOM, peer.Client.CurrentRoom!.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));
    }

    [Fact]
    public void EscapeCancelsTheSearchThenOpensTheExitPanelWhoseFocusStaysInside()
    {
        var peer = OpenMenu("A");
        var ui = LobbyFixture.Find<MainMenuManagerUI>(peer)!;
        // Starting a room request by direct call puts the screen in its searching state, which
        // gives the first Escape something to cancel. Only the second Escape, with no search left,
        // reaches the exit panel.
        ui.OnCreateRoomBtnClick();
        Press(peer, Key.Escape);
        Assert.False(ui.IsJoinRoomBtnClick);
        Assert.Same(ui.firstButton!.GameObject, Selected(peer));

        Press(peer, Key.Escape);
        Assert.True(ui.exitGameLayout!.ActiveSelf);
        Assert.Same(ui.exitCancelBtn!.GameObject, Selected(peer));
        Press(peer, Key.Down);
        Assert.NotNull(Selected(peer)!.GetComponentInParent<Nettlerun.Engine.UI.Canvas>());
        // Moving down inside the panel must land on one of its own two buttons, not on a menu
        // button behind it.
        Assert.Contains(Selected(peer)!.Name, new[] { "Exit Cancel Button", "Exit Confirm Button" });
        Press(peer, Key.Escape);
        Assert.False(ui.exitGameLayout.ActiveSelf);
        // The room request may already have been sent when it was cancelled. These pumps give a
        // late reply time to arrive, and the client must still end up outside a room.
        lobby.Net.Pump(30);
        Assert.False(peer.Client.InRoom);
    }

    [Fact]
    public void AComingSoonEntryOpensTheNoticeAndOkReturnsTheFocus()
    {
        var peer = OpenMenu("A");
        var ui = LobbyFixture.Find<MainMenuManagerUI>(peer)!;
        var shop = Objects.Find("Shop Button")!.GetComponent<Button>()!;
        // The shop button is selected first, both so that Enter clicks it and so that there is a
        // known place for the focus to return to.
        shop.Select();
        Press(peer, Key.Enter);
        Assert.True(ui.noticeLayout!.ActiveSelf);
        Assert.Contains(MainMenuManagerUI.ComingSoonText, ui.noticeText!.Text);
        Press(peer, Key.Enter);
        Assert.False(ui.noticeLayout.ActiveSelf);
        Assert.Same(shop.GameObject, Selected(peer));
    }

    [Fact]
    public void APlayerRemovedFromARoomIsToldOnceOnArrival()
    {
        var peer = lobby.Net.Connect("A");
        // The kick mark is set before the scene loads, because the menu looks for it on arrival.
        peer.Client.LocalPlayer.SetCustomProperties(new Nettlerun.Protocol.PropertyTable { [NettlerunManager.PLAYER_KICK_STATUS] = true });
        peer.Runtime.MakeCurrent();
        peer.Runtime.Scenes.Catalogue.Register(MainMenuScene.Name, MainMenuScene.Build);
        peer.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        lobby.Net.Pump(10);
        var ui = LobbyFixture.Find<MainMenuManagerUI>(peer)!;
        Assert.True(ui.noticeLayout!.ActiveSelf);
        // The default here is true, so a missing property would fail too: the menu has to write
        // false explicitly.
        Assert.False(peer.Client.LocalPlayer.CustomProperties.Get(NettlerunManager.PLAYER_KICK_STATUS, true));

        Press(peer, Key.Enter);
        // Loading the menu a second time shows that the cleared mark keeps the notice from coming
        // back.
        peer.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        lobby.Net.Pump(10);
        Assert.False(LobbyFixture.Find<MainMenuManagerUI>(peer)!.noticeLayout!.ActiveSelf);
    }

    [Fact]
    public void ASecondClientTypesTheCodeOfAPrivateRoomAndJoinsIt()
    {
        var host = OpenMenu("Host");
        LobbyFixture.Find<MainMenuManagerUI>(host)!.OnCreateRoomBtnClick();
        lobby.Net.Require(() => host.Client.InRoom, "the private room is made");
        string code = host.Client.CurrentRoom!.Name;

        var friend = OpenMenu("Friend");
        var ui = LobbyFixture.Find<MainMenuManagerUI>(friend)!;
        // An empty LoadLobby keeps the friend on the menu scene after joining, so only the room
        // itself is checked.
        LobbyFixture.Find<MainMenuManager>(friend)!.LoadLobby = _ => { };
        Objects.Find("Join Room Button")!.GetComponent<Button>()!.Select();
        Press(friend, Key.Enter);
        Assert.True(ui.inputField!.IsFocused);
        // The code is typed in lower case while the room name keeps its own case, so the join has
        // to ignore case.
        foreach (char c in code.ToLowerInvariant()) friend.Runtime.Input.AddTypedChar(c);
        // The typed characters need a pump to reach the input field before Enter submits it.
        lobby.Net.Pump();
        Press(friend, Key.Enter);
        lobby.Net.Require(() => friend.Client.InRoom, "the friend joins by the typed code");
        Assert.Equal(code, friend.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void LocalPlayOpensTheModeSelect()
    {
        var peer = OpenMenu("A");
        // OpenMenu registers the menu scene alone, so the mode select must be added to the
        // catalogue before the button asks for it.
        peer.Runtime.Scenes.Catalogue.Register(ModeSelectScene.Name, ModeSelectScene.Build);
        Objects.Find("Local Play Button")!.GetComponent<Button>()!.Select();
        Press(peer, Key.Enter);
        lobby.Net.Pump(3);
        Assert.True(peer.Runtime.Scenes.IsLoaded(ModeSelectScene.Name));

        // Escape goes back as the Back button does.
        Press(peer, Key.Escape);
        lobby.Net.Pump(3);
        Assert.True(peer.Runtime.Scenes.IsLoaded(MainMenuScene.Name));
    }
}
