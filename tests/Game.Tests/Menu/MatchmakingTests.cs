/*
 * Exercises MainMenuManager's start-up stages, its room requests and its reconnect path against an
 * in-process server. The nested Menu class wraps a peer and its manager, recording failure notices
 * and lobby loads in lists instead of changing scene. Open gives a manager without a screen, while
 * OpenWithScreen puts MainMenuManagerUI on the same object, and this changes where failures show
 * up: in the Failures list or on a notice panel. Requests are answered only as Net is pumped, so
 * tests either wait with Net.Require or call a callback directly to fix the order of events. The
 * start-up state is static and is reset before and after each test.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Online;
using Nettlerun.Game.Tests.Online;
using Nettlerun.Net;

namespace Nettlerun.Game.Tests.Menu;

public sealed class MatchmakingTests : IDisposable
{
    private readonly LobbyFixture lobby = new();

    public MatchmakingTests()
    {
        DataManager.SetServerData(new ServerData { Levels = new List<LevelData> { new() { Key = "1", Exp = 100 }, new() { Key = "2", Exp = 200 } } });
        ResetStart();
    }

    public void Dispose()
    {
        lobby.Dispose();
        DataManager.SetServerData(null);
        ResetStart();
    }

    /// <summary>
    /// All three values are static, so a finished or failed start would otherwise carry over into
    /// the next test.
    /// </summary>
    private static void ResetStart()
    {
        MainMenuManager.InitializationDone = false;
        MainMenuManager.InitializationFailed = false;
        MainMenuManager.initializationStage = MainMenuManager.InitializationStage.NoStage;
    }

    private OnlineFixture Net => lobby.Net;

    private sealed class Menu
    {
        /// <summary>
        /// With a screen, the manager is added to the screen's own object so the two sit side by
        /// side. Without one, the null falls through to a new object made on the peer.
        /// </summary>
        public Menu(OnlineFixture.Peer peer, GameObject? screen = null)
        {
            Peer = peer;
            Manager = screen?.AddComponent<MainMenuManager>()
                ?? peer.Make("Main Menu Manager", o => o.AddComponent<MainMenuManager>()).GetComponent<MainMenuManager>()!;
            Manager.MatchmakingFailed += m => Failures.Add(m);
            // Recording the scene name instead of loading it lets a test count lobby openings
            // while the menu stays in place.
            Manager.LoadLobby = scene => Lobbies.Add(scene);
        }

        public OnlineFixture.Peer Peer { get; }

        public MainMenuManager Manager { get; }

        public List<string> Failures { get; } = new();

        public List<string> Lobbies { get; } = new();

        public NetworkClient Client => Peer.Client;
    }

    /// <summary>
    /// The five pumps let the manager begin its start-up, but don't promise that it has finished.
    /// Tests that depend on that wait for InitializationDone themselves.
    /// </summary>
    private Menu Open(string name)
    {
        var menu = new Menu(Net.Connect(name));
        Net.Pump(5);
        return menu;
    }

    [Fact]
    public void TheStartIsDoneOnlyOnceTheClientIsAtTheMaster()
    {
        var menu = Open("A");
        Net.Require(() => MainMenuManager.InitializationDone, "the start finishes");
        // The stage stays at Connection after the start is done, so Connection alone doesn't mean
        // finished; InitializationDone does.
        Assert.Equal(MainMenuManager.InitializationStage.Connection, MainMenuManager.initializationStage);
        Assert.False(MainMenuManager.InitializationFailed);
        Assert.Equal("Tester", menu.Client.NickName);
        Assert.True(menu.Client.LocalPlayer.CustomProperties.ContainsKey(NettlerunManager.PLAYER_AVATAR));
    }

    [Fact]
    public void AStartThatCannotReachTheServerOffersTheRetryInsteadOfWaiting()
    {
        // A transport no server listens on: the connect is never answered.
        var nowhere = new Nettlerun.Protocol.Transport.InProcessServerTransport();
        var peer = new OnlineFixture.Peer("Lost", new NetworkSettings { TransportFactory = nowhere.CreateClient });
        // This peer is built by hand rather than by Net.Connect, so it has to be added to the list
        // for the pumping below to reach it.
        Net.Peers.Add(peer);
        string? reason = null;
        var manager = peer.Make("Main Menu Manager", o => o.AddComponent<MainMenuManager>()).GetComponent<MainMenuManager>()!;
        manager.InitializationFailedNotice += r => reason = r;

        // One second beyond the timeout makes sure the wait has run out, whatever
        // ConnectionTimeout is set to.
        Net.PumpSeconds(MainMenuManager.ConnectionTimeout + 1f);
        Assert.True(MainMenuManager.InitializationFailed);
        Assert.False(MainMenuManager.InitializationDone);
        Assert.NotNull(reason);

        // The retry runs the stages again: it clears the failure until the wait ends once more.
        manager.RunInitialization();
        // Five pumps are far fewer than the timeout needs, so the failure flag seen here is the
        // one the retry cleared, before the second wait can set it again.
        Net.Pump(5);
        Assert.False(MainMenuManager.InitializationFailed);
        Net.PumpSeconds(MainMenuManager.ConnectionTimeout + 1f);
        Assert.True(MainMenuManager.InitializationFailed);
        Assert.False(MainMenuManager.InitializationDone);
    }

    [Fact]
    public void AQuickMatchCreatesAPublicRoomThatTheNextQuickMatchJoins()
    {
        var a = Open("A");
        var b = Open("B");
        a.Manager.RequestQuickMatch();
        // A must be in its room before B asks. If both asked at once, neither might find a room
        // and each could create its own.
        Net.Require(() => a.Client.InRoom, "A is in a room");
        var room = a.Client.CurrentRoom!;
        Assert.Equal(MainMenuManager.QuickMatchSeats, room.MaxPlayers);
        Assert.True(room.IsVisible);
        Assert.Equal(NettlerunManager.QUICKMATCH_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));
        // Room names are the codes players type, so their form is fixed: exactly six capital
        // letters.
        Assert.Matches("^[A-Z]{6}$", room.Name);

        b.Manager.RequestQuickMatch();
        Net.Require(() => b.Client.InRoom, "B is in a room");
        Assert.Equal(room.Name, b.Client.CurrentRoom!.Name);
        // Comparing the whole list also proves that the lobby was asked for just once.
        Assert.Equal(new[] { NettlerunManager.CHARACTER_SELECT_SCENE }, a.Lobbies);
        Assert.Equal(new[] { NettlerunManager.CHARACTER_SELECT_SCENE }, b.Lobbies);
        Assert.False(b.Manager.HasPendingRequest);
    }

    [Fact]
    public void APrivateRoomIsNotFoundByQuickMatchButIsJoinedByItsCodeInAnyCase()
    {
        var host = Open("Host");
        var stranger = Open("Stranger");
        var friend = Open("Friend");
        host.Manager.RequestCreateRoom();
        Net.Require(() => host.Client.InRoom, "the host's room is made");
        var room = host.Client.CurrentRoom!;
        Assert.False(room.IsVisible);
        Assert.Equal(MainMenuManager.PrivateRoomSeats, room.MaxPlayers);
        Assert.Equal(NettlerunManager.CUSTOM_ROOM, room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty));

        // The private room already exists at this point, so a quick match that could see it would
        // have joined it. Landing in a room with another name shows it was hidden.
        stranger.Manager.RequestQuickMatch();
        Net.Require(() => stranger.Client.InRoom, "the stranger is in a room");
        Assert.NotEqual(room.Name, stranger.Client.CurrentRoom!.Name);

        // For a room named ABCDEF this sends " abcdef ", so the request has to trim the spaces and
        // ignore the case to find it.
        Assert.True(friend.Manager.RequestJoinRoom(" " + room.Name.ToLowerInvariant() + " "));
        Net.Require(() => friend.Client.InRoom, "the friend joins by code");
        Assert.Equal(room.Name, friend.Client.CurrentRoom!.Name);
        Assert.Single(friend.Lobbies);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyCodeAsksForNothing(string code)
    {
        var menu = Open("A");
        // The false return tells the caller that no request was started, and spaces count as
        // empty. Nothing may be left pending, or a later connected signal could act on it.
        Assert.False(menu.Manager.RequestJoinRoom(code));
        Assert.False(menu.Manager.HasPendingRequest);
    }

    [Fact]
    public void AnUnknownCodeEndsTheRequestWithANotice()
    {
        var menu = Open("A");
        // No room is created in this test, so the code can't match one by chance.
        menu.Manager.RequestJoinRoom("QQQQQQ");
        Net.Require(() => menu.Failures.Count > 0, "the join fails");
        Assert.Equal("No room has that code.", menu.Failures[0]);
        Assert.False(menu.Manager.HasPendingRequest);
        Assert.False(menu.Client.InRoom);
        Assert.Empty(menu.Lobbies);
    }

    [Fact]
    public void ACancelledRequestLeavesTheRoomItStillReachesAndOpensNoLobby()
    {
        var menu = Open("A");
        menu.Manager.RequestQuickMatch();
        // The cancel comes before any pump, so the reply to the request is still to come. The 60
        // pumps let it arrive, and a room reached that way has to be left again without opening a
        // lobby.
        menu.Manager.CancelRequest();
        Net.Pump(60);
        Assert.False(menu.Client.InRoom);
        Assert.Empty(menu.Lobbies);
        Assert.False(menu.Manager.HasPendingRequest);

        // A later connected-to-master with nothing pending asks for nothing.
        menu.Manager.OnMatchmaking();
        Net.Pump(30);
        Assert.False(menu.Client.InRoom);
    }

    [Fact]
    public void AConnectedSignalWithNoPendingRequestDoesNothing()
    {
        var menu = Open("A");
        menu.Manager.OnMatchmaking();
        // The failure callbacks are called by hand with nothing pending. They must neither report
        // a notice nor start a retry, such as creating a room after a failed random join.
        menu.Manager.OnJoinRandomFailed(1, "stray");
        menu.Manager.OnCreateRoomFailed(1, "stray");
        menu.Manager.OnJoinRoomFailed(MainMenuManager.RoomNotFoundCode, "stray");
        Net.Pump(30);
        Assert.False(menu.Client.InRoom);
        Assert.Empty(menu.Failures);
    }

    [Fact]
    public void RoomCreationRetriesAreBoundedAndEachDrawsANewName()
    {
        var menu = Open("A");
        menu.Manager.RequestCreateRoom();
        var names = new List<string?> { menu.Manager.RoomName };
        // The request itself was the first attempt, so the loop fails all but the last one. With a
        // limit of 3, for example, it would run twice, leaving the third attempt for the call
        // after the loop.
        for (int i = 1; i < MainMenuManager.MaxCreateAttempts; i++)
        {
            menu.Manager.OnCreateRoomFailed(32766, "name in use");
            // Each name is compared with the one just before it, since trying the same taken name
            // again would only fail again.
            Assert.NotEqual(names[^1], menu.Manager.RoomName);
            names.Add(menu.Manager.RoomName);
        }
        Assert.Empty(menu.Failures);
        // This failure uses up the last attempt: the notice appears once and the request ends.
        menu.Manager.OnCreateRoomFailed(32766, "name in use");
        Assert.Single(menu.Failures);
        Assert.False(menu.Manager.HasPendingRequest);

        // Rooms the abandoned attempts still make are left, and no lobby opens.
        Net.Pump(60);
        Assert.False(menu.Client.InRoom);
        Assert.Empty(menu.Lobbies);
    }

    // The controller with its screen; the notice panel is a bare layout with its two buttons.
    private (Menu Menu, MainMenuManagerUI Ui) OpenWithScreen(string name, Action<MainMenuManagerUI>? dress = null)
    {
        var peer = Net.Connect(name);
        // The field is filled inside the Make callback, which has to run before ui.GameObject is
        // read below.
        MainMenuManagerUI ui = null!;
        peer.Make("Main Menu", o =>
        {
            ui = o.AddComponent<MainMenuManagerUI>();
            ui.noticeLayout = new GameObject("Notice");
            ui.noticeCloseBtn = new GameObject("OK").AddComponent<Nettlerun.Engine.UI.Button>();
            ui.retryBtn = new GameObject("Retry").AddComponent<Nettlerun.Engine.UI.Button>();
            ui.noticeCloseBtn.OnClick.AddListener(ui.OnNoticeCloseBtnClick);
            ui.retryBtn.OnClick.AddListener(ui.OnRetryBtnClick);
            // The panel starts hidden, so a notice that a test finds showing was opened by the
            // code under test.
            ui.noticeLayout.SetActive(false);
            // Extra set-up runs while the screen is being made, before the manager is added, so
            // that the start-up already finds the stored count and the widgets.
            dress?.Invoke(ui);
        });
        var menu = new Menu(peer, ui.GameObject);
        Net.Pump(5);
        return (menu, ui);
    }

    [Fact]
    public void TheStartReloadsTheCoinPoolAdCountAndShowsItsChance()
    {
        var (menu, ui) = OpenWithScreen("A", screen =>
        {
            // The count a previous menu stored in this client's preferences.
            PlayerPrefs.SetInt(PlayerPrefsKey.CoinPoolAdsChanceKey, 2);
            screen._coinPoolAdsChance = new GameObject("Chance").AddComponent<Nettlerun.Engine.UI.UIText>();
            new GameObject("Coin Pool Ad").AddComponent<Nettlerun.Game.LiveOps.Ads.AdsCoinPool>().limit = 3;
        });
        Net.Require(() => MainMenuManager.InitializationDone, "the start finishes");
        // The stored count of 2 is taken over as the current one, and with the limit of 3 the
        // label reads 2/3.
        Assert.Equal(2, menu.Manager._adsCoinPool!.GetCurrentLimit());
        Assert.Equal("2/3", ui._coinPoolAdsChance!.Text);
        Assert.NotEqual(default, menu.Manager.CurrentTime);
    }

    [Fact]
    public void AnUnknownCodeShowsTheJoinRoomFailedPanelAndLeavesTheScreenIdle()
    {
        var (menu, ui) = OpenWithScreen("A");
        menu.Manager.RequestJoinRoom("qqqqqq");
        // With a screen present, the unknown code goes to its own panel. Failures stays empty,
        // unlike the case without a screen, where the same error is reported there.
        Net.Require(() => ui.Notice == MainMenuManagerUI.NoticeKind.JoinRoomFailed, "the join-room-failed panel shows");
        Assert.False(ui.IsJoinRoomBtnClick);
        Assert.False(menu.Manager.HasPendingRequest);
        Assert.Empty(menu.Failures);

        ui.PlayJoinRoomFailedAnim(false);
        Assert.Equal(MainMenuManagerUI.NoticeKind.None, ui.Notice);
    }

    [Fact]
    public void ALostConnectionLeadsThroughTheRetryPanelToAReconnect()
    {
        var (menu, ui) = OpenWithScreen("A");
        menu.Client.Disconnect();
        // The disconnect is waited for, because the retry below has to start from a client that is
        // really cut off.
        Net.Require(() => menu.Client.State == ClientState.Disconnected, "the client is cut off");
        ui.PlayConnectionLostLayoutAnim();
        Assert.Equal(MainMenuManagerUI.NoticeKind.ConnectionLost, ui.Notice);

        // Closing the connection-lost panel doesn't return to the menu; it leads on to the retry
        // panel.
        ui.noticeCloseBtn!.OnClick.Invoke();
        Assert.Equal(MainMenuManagerUI.NoticeKind.Retry, ui.Notice);

        ui.retryBtn!.OnClick.Invoke();
        Assert.True(menu.Manager.IsReconnecting);
        // The button is disabled while a reconnect is under way, so a second press can't start
        // another.
        Assert.False(ui.retryBtn.Interactable);
        Net.Require(() => menu.Client.State == ClientState.ConnectedToMaster, "the client reconnects");
        // The client reaches the master first, and the manager gets two more pumps to end the
        // reconnect and close the panel.
        Net.Pump(2);
        Assert.False(menu.Manager.IsReconnecting);
        Assert.Equal(MainMenuManagerUI.NoticeKind.None, ui.Notice);
        Assert.False(menu.Client.InRoom);
    }

    [Fact]
    public void AReconnectThatFailsShowsTheConnectionLostPanelAgain()
    {
        var (menu, ui) = OpenWithScreen("A");
        menu.Client.Disconnect();
        Net.Require(() => menu.Client.State == ClientState.Disconnected, "the client is cut off");
        ui.PlayConnectionLostLayoutAnim();
        ui.OnConnectionLostBtnClick();
        ui.OnRetryBtnClick();
        Assert.True(menu.Manager.IsReconnecting);

        // The disconnect is delivered by hand with no pump since the retry, so the reconnect has
        // had no chance to succeed first.
        menu.Manager.OnDisconnected(DisconnectCause.Timeout);
        Assert.False(menu.Manager.IsReconnecting);
        Assert.Equal(MainMenuManagerUI.NoticeKind.ConnectionLost, ui.Notice);

        // Without a reconnect under way a disconnect shows nothing of its own.
        ui.OnNoticeCloseBtnClick();
        // Closing the connection-lost panel has opened the retry panel again, so that one is
        // closed too. The notice is then None before the stray disconnect arrives.
        ui.PlayRetryLayoutBackwardsAnim();
        menu.Manager.OnDisconnected(DisconnectCause.Timeout);
        Assert.Equal(MainMenuManagerUI.NoticeKind.None, ui.Notice);

        // While the start itself has failed, the retry runs the start again rather than a bare reconnect.
        MainMenuManager.InitializationFailed = true;
        ui.PlayRetryLayoutAnim();
        ui.OnRetryBtnClick();
        // Both results matter: no reconnect is marked as running, and the failure flag is cleared
        // by the start running again.
        Assert.False(menu.Manager.IsReconnecting);
        Assert.False(MainMenuManager.InitializationFailed);
        Assert.Equal(MainMenuManagerUI.NoticeKind.None, ui.Notice);
    }

    [Fact]
    public void AQuickMatchReachesTheLobby()
    {
        var menu = Open("A");
        // Here the lobby is really opened, so the match is followed through to the scene change
        // instead of only being recorded.
        menu.Manager.LoadLobby = _ => LobbyFixture.OpenLobby(menu.Peer);
        menu.Manager.RequestQuickMatch();
        Net.Require(() => LobbyFixture.Find<OnlineLobbyManager>(menu.Peer) is not null, "the lobby opens");
        Net.Pump(10);
        Assert.True(menu.Client.InRoom);
        Assert.Equal(NettlerunManager.CHARACTER_SELECT_SCENE, menu.Peer.Runtime.Scenes.ActiveScene?.Name);
    }
}
