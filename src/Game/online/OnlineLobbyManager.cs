/*
 * Keeps the character-select lobby in step with the members of the room. Start publishes a clean
 * set of local properties and JoinRoomInit builds a box for each active player; from then on the
 * room callbacks add, update and remove boxes. Buttons mostly write a property or send an RPC, and
 * the visible result follows when that change arrives. The boxes are keyed by actor number, and
 * who counts as a player or spectator is read from the members' properties each time. _leaveRoom
 * must be set before a leave that should end in the main menu, because OnLeftRoom reads it.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// The lobby "Character Select": one box per playing member, spectating, kicks, the private-room toggle, leaving
/// and master change. The bots that fill empty seats are in the other part of this class.
/// </summary>
public sealed partial class OnlineLobbyManager : NetworkBehaviour
{
    /// <summary>Raised on the master only: room members plus bot entries.</summary>
    public static event Action<int>? OnPlayerCountChanged;

    /// <summary>The local member's readiness as this client knows it; a spectator counts as ready.</summary>
    public bool IsPlayerReady { get; set; }

    /// <summary>The local member holds a pick made in this lobby.</summary>
    public bool HasPickCharacter { get; set; }

    /// <summary>
    /// Looked up in Awake when not already set. It can stay null, so uses of it are guarded and the
    /// room logic runs without a screen.
    /// </summary>
    public CharSelectManagerUI? _charSelectManagerUI;

    /// <summary>The lobby's emote sender; the scene may have none.</summary>
    public EmoticonManager? _emoticonManager;

    /// <summary>One box per playing member, in the order they were made.</summary>
    public OrderedDictionary<int, PlayerBox>? playerListEntries;

    /// <summary>
    /// The boxes that took a drawn character in the current auto-select round; their number is the
    /// target in CheckPlayerAutoSelectComplete. They are the same objects as in playerListEntries,
    /// through which they are destroyed.
    /// </summary>
    public OrderedDictionary<int, PlayerBox>? autoPlayerListEntries;

    /// <summary>
    /// True once this client is going back to the menu: by the back button, a kick or a lost
    /// connection.
    /// </summary>
    private bool _leaveRoom;
    private const int _maxPlayer = 4;
    private const int _maxSpectator = 4;

    public static int MaxPlayer => _maxPlayer;

    /// <summary>
    /// Null outside a room, which makes the counts below return 0.
    /// </summary>
    private Room? CurrentRoom => Client?.CurrentRoom;

    protected override void Awake()
    {
        if (Client is { } client) client.AutomaticallySyncScene = true;
        // A reference that is already set is kept; the scene is searched only for a missing one.
        _charSelectManagerUI ??= Objects.FindObjectOfType<CharSelectManagerUI>();
        _emoticonManager ??= Objects.FindObjectOfType<EmoticonManager>();
    }

    // The scene may make the emote sender after the lobby.
    private EmoticonManager? Emotes() => _emoticonManager.IsAlive() ? _emoticonManager : _emoticonManager = Objects.FindObjectOfType<EmoticonManager>();

    protected override void OnEnable()
    {
        base.OnEnable();
        // The event belongs to the timer type, not to an instance, so it outlives this lobby. It
        // has to be paired with the removal in OnDisable, or a disabled lobby would still be
        // called and enabling it again would subscribe twice.
        QXCountdownTimer.OnCountdownTimerHasExpired += AICountdownEnd;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        QXCountdownTimer.OnCountdownTimerHasExpired -= AICountdownEnd;
        // Bot routines end with the component, so none goes on working for a disabled lobby.
        StopBotRoutines();
    }

    // Counting -----------------------------------------------------------------------------

    public static bool IsSpectator(Player player) => player.CustomProperties.Get(NettlerunManager.PLAYER_TYPE, NettlerunManager.PLAYER) == NettlerunManager.SPECTATOR;

    /// <summary>Members that play (a member without a type plays).</summary>
    public int PlayerCount => CountMembers(spectators: false);

    public int SpectatorCount => CountMembers(spectators: true);

    /// <summary>Members in the room now; a seat kept for a possible rejoin is not a member of the lobby.</summary>
    public int MemberCount
    {
        // Counts spectators as well. With 2 players, 1 spectator and 1 inactive seat this gives 3,
        // PlayerCount 2 and SpectatorCount 1.
        get
        {
            int n = 0;
            if (CurrentRoom is not { } room) return 0;
            foreach (var p in room.PlayerList)
                if (!p.IsInactive) n++;
            return n;
        }
    }

    /// <summary>
    /// Players and spectators add up to MemberCount, because a member is one or the other and
    /// inactive seats are left out of both.
    /// </summary>
    private int CountMembers(bool spectators)
    {
        int n = 0;
        if (CurrentRoom is not { } room) return 0;
        foreach (var p in room.PlayerList)
            if (!p.IsInactive && IsSpectator(p) == spectators) n++;
        return n;
    }

    /// <summary>
    /// Read from the published type, not from a local flag; without a client it is false.
    /// </summary>
    private bool LocalIsSpectator => Client is { } c && IsSpectator(c.LocalPlayer);

    // Start ----------------------------------------------------------------------------------

    protected override void Start()
    {
        if (Client is not { InRoom: true } client) return;
        _leaveRoom = false;
        _aiCount = 0;
        // A room's lobby leads only to an online match, however the menu reached it.
        GameManagerRemake.SelectedConnection = GameMode.Connection.Online;
        GameManagerRemake.InstanceRemake.ClearCharName();
        string type = NettlerunManager.PLAYER;
        // The count already includes the local member unless it is typed a spectator, hence
        // "greater than": the fourth player sees 4 and stays, the fifth sees 5 and becomes a
        // spectator.
        if (PlayerCount > _maxPlayer)
        {
            UpdateLocalPlayerSpectator(true);
            type = NettlerunManager.SPECTATOR;
        }
        // Clears what an earlier lobby may have left on the local player. For a forced spectator
        // this also writes ready as false again, which does not hold up the start because
        // CheckPlayersReady skips spectators.
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_READY] = false,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_VIEW] = -1,
            [NettlerunManager.PLAYER_TYPE] = type,
            [NettlerunManager.PLAYER_NAME] = DataManager.GetPlayerName() ?? string.Empty,
            [NettlerunManager.USER_ID] = DataManager.GetUserId() ?? string.Empty,
        });
        if (client.IsMasterClient)
        {
            // Until this changes, CheckPlayersReady applies the rule for rooms without bots and
            // asks for two players.
            client.CurrentRoom!.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAY_WITH_AI] = false });
            _charSelectManagerUI?.PlayWithAIToggle(true);
            if (client.CurrentRoom.CustomProperties.TryGet<string>(NettlerunManager.ROOM_VISIBILITY, out var visibility))
                Objects.FindObjectOfType<AIEnterRoomCountdown>()?.ConfigureRoom(visibility);
        }
        // Comes last because the boxes depend on the member types, and the local type is written
        // above.
        JoinRoomInit();
    }

    public void JoinRoomInit()
    {
        if (Client is not { InRoom: true } client) return;
        var room = client.CurrentRoom!;
        // The list is rebuilt from nothing, so a repeated call leaves no boxes of the earlier one
        // behind.
        DestroyBoxes(playerListEntries);
        playerListEntries = new OrderedDictionary<int, PlayerBox>();
        Log.Info("On Joined Room : " + room.PlayerCount + " Players");
        _charSelectManagerUI?.PrivateRoomToggle(room.CustomProperties.Get(NettlerunManager.ROOM_VISIBILITY, string.Empty) == NettlerunManager.PRIVATE_ROOM);
        _charSelectManagerUI?.WaitingPlayer(MemberCount < 2);
        foreach (var player in room.PlayerList)
        {
            if (player.IsInactive || IsSpectator(player)) continue;
            CreatePlayerEntry(player);
            int view = player.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_VIEW, -1);
            // Members who picked before this client arrived get their button marked. With no pick,
            // or a button this scene does not have, the box stays without one.
            if (view == -1 || _charSelectManagerUI?.FindButton(view) is not { } button) continue;
            _charSelectManagerUI.UpdateSelectCharacter(button, player.ActorNumber);
            button.EnablePressedLayer(true);
        }
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL] = false });
        // Start clears the same values, but this method is public, and a call on its own must also
        // leave the local member without a pick.
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.SELECTED_CHARACTER_VIEW] = -1,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = string.Empty,
        });
        if (!client.IsMasterClient) HideKickButtons();
        NetworkView?.RPC(nameof(RequestSpawnAIRPC), RpcTarget.AllViaServer, client.LocalActorNumber);
        if (IsCustomRoom) UpdateSpectatorInfo();
    }

    /// <summary>
    /// Outside a room the value is null, which does not match, so this is false.
    /// </summary>
    private bool IsCustomRoom => CurrentRoom?.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty) == NettlerunManager.CUSTOM_ROOM;

    // Boxes -----------------------------------------------------------------------------------

    public void CreatePlayerEntry(Player player)
    {
        // Without a screen there is no box and nothing is registered, so code that looks up an
        // actor must expect it to be missing.
        if (_charSelectManagerUI?.CreatePlayerEntry() is not { } box) return;
        box.Initialize(player.ActorNumber, player.NickName, player.IsMasterClient, OnKick);
        var props = player.CustomProperties;
        // Each property is applied only if the member has published it; otherwise the box keeps
        // what it shows by default.
        if (props.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready)) box.SwitchReady(ready);
        if (props.TryGet<string>(NettlerunManager.PLAYER_AVATAR, out var avatar)) box.SetPlayerAvatar(avatar);
        if (props.TryGet<string>(NettlerunManager.PLAYER_FRAME, out var frame)) box.SetPlayerFrame(frame);
        if (props.TryGet<string>(NettlerunManager.PLAYER_PODIUM, out var podium)) box.SetPlayerPodium(podium);
        if (props.TryGet<string>(NettlerunManager.PLAYER_SCOREBOARD, out var board)) box.SetPlayerScoreboard(board);
        // The display needs both name and costume, and an empty name means no character.
        if (props.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var character) && character.Length > 0
            && props.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_COSTUME, out var costume))
            box.SetPlayerCharacterDisplay(character, costume);
        playerListEntries ??= new OrderedDictionary<int, PlayerBox>();
        // An actor has one box and one emote entry. The old pair goes before the new one is added;
        // Add on a key still present would throw.
        if (playerListEntries.Remove(player.ActorNumber, out var stale))
        {
            Objects.Destroy(stale.GameObject);
            Emotes()?.RemoveEmoticonPlayersList(player.ActorNumber);
        }
        playerListEntries.Add(player.ActorNumber, box);
        if (box.GetEmotObjPlayer() is { } bubble) Emotes()?.AddEmoticonPlayersList(player.ActorNumber, bubble);
        if (Client is { IsMasterClient: false }) HideKickButtons();
        // Bot handling listens to the total through OnPlayerCountChanged, so each new box reports
        // it.
        HandleOnTotalPlayerUpdated();
    }

    public void RemovePlayerEntry(int actorNumber)
    {
        // The steps below run even when the actor has no box, so the emote entry and the marked
        // character are released in any case.
        if (playerListEntries is not null && playerListEntries.Remove(actorNumber, out var box)) Objects.Destroy(box.GameObject);
        Emotes()?.RemoveEmoticonPlayersList(actorNumber);
        _charSelectManagerUI?.UnselectCharacter(actorNumber);
        HandleOnTotalPlayerUpdated();
    }

    private void HideKickButtons()
    {
        if (playerListEntries is null) return;
        foreach (var box in playerListEntries.Values) box.EnableKickButton(false);
    }

    public void HandleOnTotalPlayerUpdated()
    {
        if (Client is not { IsMasterClient: true, InRoom: true }) return;
        // Spectators are part of this total, since MemberCount includes them: 2 players, 1
        // spectator and 1 bot report 4. Before any bot box exists the bots count as 0.
        OnPlayerCountChanged?.Invoke(MemberCount + (aiListEntries?.Count ?? 0));
    }

    /// <summary>
    /// Boxes that are already gone are skipped, and the dictionary is emptied so that no dead box
    /// can be found in it. Callers that stop using the list set their field to null themselves.
    /// </summary>
    private static void DestroyBoxes(OrderedDictionary<int, PlayerBox>? boxes)
    {
        if (boxes is null) return;
        foreach (var box in boxes.Values)
            if (box.IsAlive()) Objects.Destroy(box.GameObject);
        boxes.Clear();
    }

    // Room callbacks ----------------------------------------------------------------------------

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        if (playerListEntries is not null && playerListEntries.TryGetValue(targetPlayer.ActorNumber, out var box))
        {
            if (changedProps.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready)) box.SwitchReady(ready);
            // Both keys must be in the same change. The table AutoSelectCharacterRPC writes has
            // ready and costume but no name, so it switches the ready mark and leaves the display
            // alone.
            if (changedProps.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var character)
                && changedProps.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_COSTUME, out var costume))
                box.SetPlayerCharacterDisplay(character, costume);
        }
        if (changedProps.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var pick))
        {
            // Clearing a pick is no pick, so it is not passed on to OnPlayerPicked.
            if (pick.Length > 0) OnPlayerPicked(targetPlayer, pick);
            OnAutoPickArrived(targetPlayer, pick);
        }
        // What follows is only for a change of type; other property changes end here.
        if (!changedProps.TryGet<string>(NettlerunManager.PLAYER_TYPE, out var type)) return;
        bool spectator = type == NettlerunManager.SPECTATOR;
        // A new spectator loses the box and a returning player gets one. Start writes the type for
        // each member that enters, so the key test keeps an existing box from being rebuilt.
        if (spectator) RemovePlayerEntry(targetPlayer.ActorNumber);
        else if (playerListEntries is null || !playerListEntries.ContainsKey(targetPlayer.ActorNumber)) CreatePlayerEntry(targetPlayer);
        if (targetPlayer.IsLocal) _charSelectManagerUI?.OnPlayerTypeBtnClick(spectator);
        UpdateSpectatorInfo();
        CheckSpectatorCount();
    }

    /// <summary>
    /// No box is made here. The newcomer's own Start publishes its type, and
    /// OnPlayerPropertiesUpdate makes the box when that arrives.
    /// </summary>
    public override void OnPlayerEnteredRoom(Player newPlayer)
    {
        _charSelectManagerUI?.WaitingPlayer(MemberCount < 2);
        CheckSpectatorCount();
        HandleOnTotalPlayerUpdated();
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        UpdateSpectatorInfo();
        CheckSpectatorCount();
        // Spectators have no box and take no player seat, so their leaving calls for no removal
        // and no bot.
        if (IsSpectator(otherPlayer)) return;
        RemovePlayerEntry(otherPlayer.ActorNumber);
        // Only the master fills the seat, otherwise each client would bring in a bot for the same
        // leaver.
        if (Client is { IsMasterClient: true } && _isAiEnterRoom) ReplaceLeaverWithBot();
        // A lone member in a lobby with bots is not shown as waiting.
        _charSelectManagerUI?.WaitingPlayer(MemberCount < 2 && !_isAiEnterRoom);
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (!IsSpectator(newMasterClient) && playerListEntries is not null && playerListEntries.TryGetValue(newMasterClient.ActorNumber, out var masterBox))
            masterBox.EnableMasterIcon(true);
        // The icon above is for each client to show; the rest gives the new master its controls.
        if (!newMasterClient.IsLocal) return;
        // Someone already ready had the ordinary member's button, and now needs the master's ready
        // and start buttons to be able to start.
        if (IsPlayerReady)
        {
            _charSelectManagerUI?.PlayReadyBtnAnim();
            _charSelectManagerUI?.PlayStartBtnAnim();
        }
        // Kick buttons were hidden while this client was an ordinary member. They come back on all
        // boxes but its own.
        if (playerListEntries is not null)
            foreach (var (actor, box) in playerListEntries) box.EnableKickButton(actor != newMasterClient.ActorNumber);
        if (aiListEntries is not null)
            foreach (var box in aiListEntries.Values) box.EnableKickButton(true);
        TakeOverBots();
    }

    /// <summary>
    /// A change holds only what was written, so each key is tested by itself. This is where the
    /// master's writes from SetReadyCharacter reach the match start.
    /// </summary>
    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
    {
        if (propertiesThatChanged.TryGet<int>(NettlerunManager.PLAYER_KICK_ID, out var kicked)) OnKickIdChanged(kicked);
        if (propertiesThatChanged.TryGet<string>(NettlerunManager.PLAYER_CHARACTER_SET, out var character)) OnCharacterSetChanged(character);
        if (propertiesThatChanged.TryGet<string>(NettlerunManager.SELECTED_GAME_MODE, out var mode)) OnSelectedModeChanged(mode);
    }

    private void OnKickIdChanged(int kicked)
    {
        if (Client is not { CurrentRoom: { } room } client) return;
        Log.Info("Room Prop Update Kick player Id: " + kicked);
        // Any member can write a room property; only the master's write is a kick.
        if (client.PropertiesChangedBy != room.MasterClientId)
        {
            Log.Warning("Kick of actor " + kicked + " ignored: written by actor " + client.PropertiesChangedBy + ", not the room master.");
            return;
        }
        // The property reaches the whole room, but only the member it names leaves.
        if (kicked != client.LocalActorNumber) return;
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_KICK_STATUS] = true });
        // Set before the leave, so that OnLeftRoom goes on to the main menu.
        _leaveRoom = true;
        client.LeaveRoom(becomeInactive: true);
    }

    public override void OnLeftRoom()
    {
        StopBotRoutines();
        DestroyBoxes(playerListEntries);
        playerListEntries = null;
        DestroyBoxes(aiListEntries);
        aiListEntries = null;
        // A leave this client did not mark only cleans up: the properties stay and no menu
        // transition plays.
        if (!_leaveRoom) return;
        ResetLobbyProperties();
        _charSelectManagerUI?.PlayCurtainCloseTransitionForMainMenu();
    }

    public override void OnDisconnected(DisconnectCause cause)
    {
        // Read before anything is changed, because it selects the way out: inside a room the
        // cleanup is left to OnLeftRoom, outside it has to be done here.
        bool inRoom = Client?.InRoom == true;
        Log.Info("Disconnected on Lobby, cause:" + cause + ". InRoom: " + inRoom);
        _leaveRoom = true;
        // Names announced for a match this client will never reach would be counted into the next one.
        GameManagerRemake.InstanceRemake.ClearCharName();
        if (inRoom)
        {
            Client!.LeaveRoom(becomeInactive: true);
            return;
        }
        // A lost connection brings no left-room report: the boxes go, and the connection-lost panel offers the way back.
        StopBotRoutines();
        DestroyBoxes(playerListEntries);
        playerListEntries = null;
        DestroyBoxes(aiListEntries);
        aiListEntries = null;
        ResetLobbyProperties();
        if (_charSelectManagerUI is not { } screen) return;
        screen.PlayConnectionLostLayoutAnim();
        // A scene without the panel still has to leave the dead lobby.
        if (!screen.ConnectionLostShown) screen.PlayCurtainCloseTransitionForMainMenu();
    }

    /// <summary>
    /// The type goes back to player too, so a former spectator enters the next lobby as a player.
    /// </summary>
    private void ResetLobbyProperties()
    {
        Client?.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_READY] = false,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_VIEW] = -1,
            [NettlerunManager.PLAYER_TYPE] = NettlerunManager.PLAYER,
        });
    }

    // Buttons -------------------------------------------------------------------------------------

    /// <summary>The boxes' kick callback (master only): a bot's id removes the bot, a member's actor number asks it to leave.</summary>
    public void OnKick(int kickedPlayerId)
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room }) return;
        // The sign tells the two kinds apart: 0 and below are bot ids, positive numbers are
        // actors. A bot has no client to react to a property, so it is removed by an RPC to
        // everyone.
        if (kickedPlayerId <= 0)
        {
            NetworkView?.RPC(nameof(OnKickAIRPC), RpcTarget.AllViaServer, kickedPlayerId);
            return;
        }
        // Only a request: the named client checks in OnKickIdChanged that the master wrote it,
        // then leaves by itself.
        room.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_KICK_ID] = kickedPlayerId });
    }

    public void OnBackBtnClick()
    {
        GameAnalytics.LogEvent("EVENT_LEAVE_LOBBY");
        _leaveRoom = true;
        // Leaving as inactive can keep the seat in the player list, which is why the counts and
        // loops test IsInactive.
        Client?.LeaveRoom(becomeInactive: true);
    }

    /// <summary>The private-room toggle: only the master writes the visibility, so only one writer restarts the countdown.</summary>
    public void OnRoomVisibilityBtnToggle(bool isOn)
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room })
        {
            // The toggle has already moved under the finger, so it is set back to what the room
            // says.
            _charSelectManagerUI?.PrivateRoomToggle(CurrentRoom?.CustomProperties.Get(NettlerunManager.ROOM_VISIBILITY, string.Empty) == NettlerunManager.PRIVATE_ROOM);
            return;
        }
        // The property serves those who enter later, since JoinRoomInit reads it; the RPC moves
        // the toggle of those already here.
        room.SetCustomProperties(new PropertyTable { [NettlerunManager.ROOM_VISIBILITY] = isOn ? NettlerunManager.PRIVATE_ROOM : NettlerunManager.PUBLIC_ROOM });
        NetworkView?.RPC(nameof(RoomVisibilityRPC), RpcTarget.AllBufferedViaServer, isOn);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void RoomVisibilityRPC(bool isToggleOn) => _charSelectManagerUI?.PrivateRoomToggle(isToggleOn);

    // Spectating ----------------------------------------------------------------------------------

    /// <summary>The spectate toggle: a switch that would exceed four players or four spectators springs back.</summary>
    public void OnPlayerTypeBtnToggle(bool isOn)
    {
        bool spectator = LocalIsSpectator;
        // The limit that matters is that of the side being joined. With 4 players a spectator
        // cannot come back, and with 4 spectators a player cannot switch.
        bool allowed = spectator ? PlayerCount < _maxPlayer : SpectatorCount < _maxSpectator;
        if (allowed && isOn != spectator)
        {
            UpdateLocalPlayerSpectator(isOn);
            return;
        }
        // Set without notifying, since a normal set would call this handler again. It also covers
        // a toggle that already agrees with the current role.
        _charSelectManagerUI?.spectatorBtn?.SetIsOnWithoutNotify(spectator);
    }

    public void UpdateLocalPlayerSpectator(bool isSpectator)
    {
        if (Client is not { } client) return;
        // A spectator has nothing to choose and counts as ready. A switch in either direction
        // drops the pick, so a returning player has to choose again.
        IsPlayerReady = isSpectator;
        HasPickCharacter = false;
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_TYPE] = isSpectator ? NettlerunManager.SPECTATOR : NettlerunManager.PLAYER,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = string.Empty,
            [NettlerunManager.PLAYER_READY] = isSpectator,
        });
        var screen = _charSelectManagerUI;
        if (screen is null) return;
        screen.OnPlayerTypeBtnClick(isSpectator);
        screen.DisableCharacterDisplay();
        if (isSpectator) screen.PlayReadyBtnAnim();
        else screen.PlayReadyBtnAnimBack();
        // Only the master has a start button. As a spectator it needs no ready press, so the
        // button comes at once; back as a player it has to get ready first.
        if (client.IsMasterClient)
        {
            if (isSpectator) screen.PlayStartBtnAnim();
            else screen.PlayStartBtnAnimBack();
        }
        screen.EnableCancelBtn(!isSpectator);
    }

    /// <summary>
    /// Uses the same limits as OnPlayerTypeBtnToggle, so the two must change together, or the
    /// button would offer a switch that springs back.
    /// </summary>
    public void CheckSpectatorCount()
        => _charSelectManagerUI?.EnableInteractSpectatorBtn(LocalIsSpectator ? PlayerCount < _maxPlayer : SpectatorCount < _maxSpectator);

    public void UpdateSpectatorInfo()
    {
        if (_charSelectManagerUI is not { } screen || Client is not { CurrentRoom: { } room } client) return;
        int count = 0;
        Player? first = null;
        foreach (var p in room.PlayerList)
        {
            if (p.IsInactive || !IsSpectator(p)) continue;
            // Only the first spectator is remembered, because a name is shown only when there is
            // exactly one.
            if (count++ == 0) first = p;
        }
        if (count == 0)
        {
            screen.SpectatorInfoSetActive(false);
            return;
        }
        bool localSpectates = LocalIsSpectator;
        bool masterSpectates = client.MasterClient is { } m && IsSpectator(m);
        // A count of 1 means first was set in the loop, so it is not null here. From 2 on the
        // number is shown instead of a name.
        if (count == 1) screen.UpdateSpectatorInfo(first!.NickName, first.IsLocal, masterSpectates);
        else screen.UpdateSpectatorInfo(count, localSpectates, masterSpectates);
    }
}
