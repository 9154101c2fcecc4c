/*
 * Carries a lobby from the ready buttons into an arena. A ready press or an auto-select ends up in
 * SendStart, which starts once; when the start arrives, SetReadyCharacter runs, and on the master
 * it writes the mode, then one character entry per active member, as room properties. Those
 * changes come back through OnRoomPropertiesUpdate to OnSelectedModeChanged and
 * OnCharacterSetChanged, and the second closes the curtain when the stored names match the player
 * count. Auto-select goes from AutoSelectCharacter through its RPC to the members' own properties,
 * and their arrival is counted until StartAutoMatch can run. startSent and matchStarted keep both
 * ways from starting a match twice.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

// Ready, start and the way into the arena: the master checks that everyone is ready, draws the mode, records the
// match and announces every member's character; each client closes its curtain once it holds them all.
public sealed partial class OnlineLobbyManager
{
    /// <summary>Quick-match auto-select: the boxes the master handed a pick to.</summary>
    public List<int>? _autoReadyPlayerList;

    /// <summary>
    /// Counts the AutoSelectCharacterRPC calls the master has received in this round. Compared with
    /// the number of boxes, it shows when the whole hand-out has been processed.
    /// </summary>
    private int _autoPlayerCount;
    /// <summary>
    /// Goes up by one for each hand-out that passes the guard in AutoSelectCharacter;
    /// StartAutoMatch compares it with MaxAutoSelectRounds.
    /// </summary>
    private int autoSelectRounds;
    /// <summary>
    /// Set in SetReadyCharacter behind the master check, so a client that was not master when the
    /// start arrived keeps it false.
    /// </summary>
    private bool matchStarted;
    /// <summary>
    /// Covers the gap between sending the start and its arrival, while matchStarted is still false.
    /// </summary>
    private bool startSent;

    // A duplicate left after this many auto-select rounds (picks racing the master's) keeps the match from starting.
    private const int MaxAutoSelectRounds = 3;

    public bool MatchStarted => matchStarted;

    // Ready ------------------------------------------------------------------------------------

    public void OnReadyBtnClick()
    {
        if (Client is not { InRoom: true } client) return;
        if (!LocalIsSpectator)
        {
            // Spectators skip both pick checks; a player needs a pick of their own that no other
            // player shares.
            if (!HasPickCharacter) return;
            if (CheckSelectedCharacter())
            {
                _charSelectManagerUI?.PlaySelectCharWarning();
                return;
            }
        }
        IsPlayerReady = !IsPlayerReady;
        // The local flag changes at once, while the ready mark on the boxes follows from
        // OnPlayerPropertiesUpdate when this property arrives.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_READY] = IsPlayerReady });
        var screen = _charSelectManagerUI;
        if (screen is null) return;
        screen.ChangeReadyIcon();
        // A member's one button switches between both states. The master gets the ready and start
        // animations instead, and goes back through OnStartGameCancelBtnClick.
        if (!client.IsMasterClient)
        {
            screen.ChangeReadyBtn(IsPlayerReady);
            return;
        }
        screen.PlayReadyBtnAnim();
        screen.PlayStartBtnAnim();
    }

    /// <summary>True when another playing member holds the character button the local member holds.</summary>
    public bool CheckSelectedCharacter()
    {
        if (Client is not { CurrentRoom: { } room } client) return false;
        // -1 means no pick, so two members without a character do not collide. If the local view
        // is 12, only another active player with 12 gives true.
        if (!client.LocalPlayer.CustomProperties.TryGet<int>(NettlerunManager.SELECTED_CHARACTER_VIEW, out var mine) || mine == -1) return false;
        foreach (var p in room.PlayerList)
        {
            if (p.IsLocal || p.IsInactive || IsSpectator(p)) continue;
            if (!p.CustomProperties.TryGet<int>(NettlerunManager.SELECTED_CHARACTER_VIEW, out var theirs)) continue;
            if (theirs == mine) return true;
        }
        return false;
    }

    /// <summary>
    /// Writes false instead of toggling, so a repeated click leaves the master unready.
    /// </summary>
    public void OnStartGameCancelBtnClick()
    {
        if (Client is not { InRoom: true } client) return;
        IsPlayerReady = false;
        client.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_READY] = false });
        var screen = _charSelectManagerUI;
        if (screen is null) return;
        screen.PlayStartBtnAnimBack();
        screen.PlayReadyBtnAnimBack();
        screen.PlayUnreadyBtnAnimBack();
        screen.ChangeReadyIcon();
    }

    /// <summary>
    /// Master only: the bots have all picked (a bot room) or two members play (a room without bots), every
    /// playing member is ready, and no character is held twice.
    /// </summary>
    public bool CheckPlayersReady()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room }) return false;
        // A room without this property skips both the bot test and the two-player test; Start on
        // the master writes it as false.
        if (room.CustomProperties.TryGet<bool>(NettlerunManager.PLAY_WITH_AI, out var withBots))
        {
            if (withBots && BotCount > 0)
            {
                // With 2 bots and 1 pick the start is refused, with 2 and 2 it goes on. A bot room
                // that has no bots skips this test.
                int picks = _aiSelectedCharacterName?.Count ?? 0;
                if (picks == 0 || picks != BotCount) return false;
            }
            if (!withBots && PlayerCount < 2) return false;
        }
        foreach (var p in room.PlayerList)
        {
            if (p.IsInactive || IsSpectator(p)) continue;
            // A missing ready property counts as not ready, so a member whose lobby has not
            // published its state yet holds the start back.
            if (!p.CustomProperties.TryGet<bool>(NettlerunManager.PLAYER_READY, out var ready) || !ready) return false;
        }
        // Two members can get ready on one character in the same moment; the start is the last place to refuse it.
        return !HasDuplicatePicks();
    }

    /// <summary>Some character is held by two playing members, or by a member and a bot.</summary>
    public bool HasDuplicatePicks()
    {
        if (CurrentRoom is not { } room) return false;
        // The set begins with the bots' characters, and Add returns false for a name already in
        // it. If a bot holds "A", the first member with "A" gives true. Empty names are skipped,
        // so members without a pick do not clash. CheckSelectedCharacter compares button view ids,
        // this one names.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (_aiSelectedCharacterName is not null)
            foreach (var character in _aiSelectedCharacterName.Keys) seen.Add(character);
        foreach (var p in room.PlayerList)
        {
            if (p.IsInactive || IsSpectator(p)) continue;
            string pick = p.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty);
            if (pick.Length > 0 && !seen.Add(pick)) return true;
        }
        return false;
    }

    public void OnStartGameBtnClick()
    {
        // The check includes being the master, so a click on another client does nothing.
        if (!CheckPlayersReady()) return;
        SendStart();
    }

    // Match start ----------------------------------------------------------------------------------

    /// <summary>Every client when the start arrives: the bots' picks go to the roster; the master closes the room, draws the mode and announces the characters.</summary>
    public void SetReadyCharacter(Dictionary<int, SelectableCharacter> selection)
    {
        StopBotRoutines();
        // The roster gets a copy, so later changes to the lobby's own dictionary do not reach it;
        // no dictionary becomes an empty one.
        AICharacterDataManager.SetAiSpawnableCharacter(new Dictionary<string, string>(_aiSelectedCharacterName ?? new(), StringComparer.Ordinal));
        // The lines above run on each client the start reaches. From here on it is the master's
        // work, done once even if the start arrives again.
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || matchStarted) return;
        matchStarted = true;
        room.IsOpen = false;
        room.IsVisible = false;

        // The draw covers the enum's values, so a new mode joins it by itself. It also needs a
        // case in ModeFor and ArenaFor, otherwise it plays as Steal.
        var modes = Enum.GetValues<GameMode.Modes>();
        var mode = modes[Random.Range(0, modes.Length)];
        Log.Info("Random selected game mode: " + mode);
        // Sent as the enum member's name, which ModeFor matches through nameof. It must go out
        // before the characters, because OnCharacterSetChanged picks the arena from SelectedMode
        // as soon as the last name is in.
        room.SetCustomProperties(new PropertyTable { [NettlerunManager.SELECTED_GAME_MODE] = mode.ToString() });

        GameManagerRemake.InstanceRemake.ResetStoredAndIdCharacter();
        DestroyBoxes(playerListEntries);
        // With no box list left, a later AutoSelectCharacter returns at its guard.
        playerListEntries = null;
        DestroyBoxes(aiListEntries);
        aiListEntries = null;

        // The timestamp is UTC text in the invariant culture, so its format does not depend on the
        // master's regional settings.
        var record = new MatchHistoryData
        {
            RoomName = room.Name,
            RoomType = room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty),
            Timestamp = TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture),
            ListPlayer = new List<PlayerMatchHistoryData>(),
        };
        foreach (var p in room.PlayerList)
        {
            if (p.IsInactive) continue;
            // A spectator, or a player without an entry in the selection, is recorded and
            // announced with an empty name.
            string character = IsSpectator(p) ? string.Empty : selection.TryGetValue(p.ActorNumber, out var button) ? button.characterName : string.Empty;
            var props = p.CustomProperties;
            record.ListPlayer.Add(new PlayerMatchHistoryData
            {
                PlayerName = props.Get(NettlerunManager.PLAYER_NAME, string.Empty),
                UserId = props.Get(NettlerunManager.USER_ID, string.Empty),
                PlayerType = props.Get(NettlerunManager.PLAYER_TYPE, string.Empty),
                Character = character,
            });
            // One write per member, all to the same key: the receivers collect the values from the
            // separate changes. A single table could hold only one name, and the others would be
            // lost.
            room.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_CHARACTER_SET] = character });
        }
        SaveManager.SaveMatchHistory(record, OnMatchHistoryRecorded);
    }

    public void OnMatchHistoryRecorded(string matchId)
    {
        // The save answers later, and the room may be gone by then; in that case the id is not
        // written.
        if (Client?.CurrentRoom is not { } room) return;
        room.SetCustomProperties(new PropertyTable { [NettlerunManager.MATCH_ID] = matchId });
        Log.Info("Match History Recorded. MatchId: " + matchId);
    }

    private void OnCharacterSetChanged(string character)
    {
        // A name is stored once, so two players on one character would leave the count short and
        // the curtain open; HasDuplicatePicks refuses that case before the start.
        var stored = GameManagerRemake.InstanceRemake.storedCharName;
        // A spectator's empty entry is no name.
        if (character.Length > 0 && stored.Count != PlayerCount && !stored.Contains(character)) stored.Add(character);
        if (stored.Count != PlayerCount) return;
        Log.Info("xxx tower Gamemode : " + GameManagerRemake.SelectedMode);
        // The names are complete here, so the sum only tests the bots: with 2 players and 2 bots,
        // 2 + 2 picks equals 2 + 2 and passes, while one bot pick gives 3 against 4 and waits. The
        // result matters only when _isAiEnterRoom is set.
        bool botsPicked = _aiSelectedCharacterName is null
            ? stored.Count == PlayerCount
            : stored.Count + _aiSelectedCharacterName.Count == PlayerCount + _aiCount;
        if (_isAiEnterRoom && !botsPicked) return;
        _charSelectManagerUI?.PlayCurtainCloseTransition(ArenaFor(GameManagerRemake.SelectedMode));
    }

    /// <summary>
    /// SelectedMode is static, so the value set here is still readable after the lobby scene is
    /// gone.
    /// </summary>
    private static void OnSelectedModeChanged(string value)
    {
        var mode = ModeFor(value);
        GameManagerRemake.SelectedMode = mode;
        Log.Info("Set selected mode : " + mode);
    }

    /// <summary>The mode a "SelectedGameMode" value names; anything unknown plays Steal.</summary>
    public static GameMode.Modes ModeFor(string? value) => value switch
    {
        nameof(GameMode.Modes.Bomb) => GameMode.Modes.Bomb,
        nameof(GameMode.Modes.Chest) => GameMode.Modes.Chest,
        nameof(GameMode.Modes.Survival) => GameMode.Modes.Survival,
        _ => GameMode.Modes.Steal,
    };

    /// <summary>
    /// Steal has no case of its own and takes the default, the city arena.
    /// </summary>
    public static string ArenaFor(GameMode.Modes mode) => mode switch
    {
        GameMode.Modes.Bomb => NettlerunManager.HAUNTED_HOUSE_ARENA,
        GameMode.Modes.Chest => NettlerunManager.PIRATE_SHIP_ARENA,
        GameMode.Modes.Survival => NettlerunManager.SURVIVAL_ARENA,
        _ => NettlerunManager.CITY_ARENA,
    };

    // Quick-match auto-select -------------------------------------------------------------------

    /// <summary>The character names of the scene's buttons that no member and no bot holds.</summary>
    public List<string> GetSelectableCharacter()
    {
        var free = new List<string>();
        // Without a screen the list is empty, and AutoSelectCharacter then sends every box a draw
        // without a character.
        if (_charSelectManagerUI is not { } screen) return free;
        foreach (var b in screen.CharacterButtons)
            if (b.characterName.Length > 0 && !free.Contains(b.characterName)) free.Add(b.characterName);
        // Removing a name that is not in the list does nothing, so a member with an empty pick
        // needs no test.
        if (CurrentRoom is { } room)
            foreach (var p in room.PlayerList)
                if (!p.IsInactive && !IsSpectator(p)) free.Remove(p.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty));
        if (_aiSelectedCharacterName is not null)
            foreach (var character in _aiSelectedCharacterName.Keys) free.Remove(character);
        return free;
    }

    /// <summary>Master, at the end of the quick-match count: every box gets a free character; those with a pick of their own keep it.</summary>
    public void AutoSelectCharacter()
    {
        if (Client is not { IsMasterClient: true } || playerListEntries is null) return;
        autoSelectRounds++;
        // Each round starts from empty lists and a zero count; leftovers of the last round would
        // complete this one too early.
        _autoReadyPlayerList = new List<int>();
        autoPlayerListEntries = new OrderedDictionary<int, PlayerBox>();
        _autoPlayerCount = 0;
        var free = GetSelectableCharacter();
        // Boxes with a pick get a draw too. Whether it is used is decided on arrival in
        // NeedsAutoPick, when a late pick may have come in.
        foreach (var actor in playerListEntries.Keys)
        {
            if (free.Count == 0)
            {
                // The call goes out even with nothing to give, so the master's count still reaches
                // the number of boxes. With 4 boxes and 3 free names, the last call carries -1 and
                // an empty name.
                NetworkView?.RPC(nameof(AutoSelectCharacterRPC), RpcTarget.AllViaServer, actor, -1, string.Empty);
                continue;
            }
            string name = free[Random.Range(0, free.Count)];
            // Taken out by hand, because the list was built once before the loop and would
            // otherwise offer the same name to two boxes.
            free.Remove(name);
            int view = _charSelectManagerUI?.FindButton(name)?.ViewId ?? -1;
            NetworkView?.RPC(nameof(AutoSelectCharacterRPC), RpcTarget.AllViaServer, actor, view, name);
        }
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void AutoSelectCharacterRPC(int playerActorNumber, int selectableViewId, string selectedCharacter)
    {
        var screen = _charSelectManagerUI;
        // The box is marked on each client that finds the box and the button, but only the
        // addressed member writes properties, since they are its own.
        if (screen is not null && selectedCharacter.Length > 0 && NeedsAutoPick(playerActorNumber)
            && playerListEntries is not null && playerListEntries.TryGetValue(playerActorNumber, out var box)
            && screen.FindButton(selectableViewId) is { } button)
        {
            if (!LocalIsSpectator) button.EnablePressedLayer(true);
            box.SwitchReady(true);
            autoPlayerListEntries ??= new OrderedDictionary<int, PlayerBox>();
            autoPlayerListEntries[playerActorNumber] = box;
            if (Client is { } client && client.LocalActorNumber == playerActorNumber)
            {
                button.PickForAutoStart();
                IsPlayerReady = true;
                client.LocalPlayer.SetCustomProperties(new PropertyTable
                {
                    [NettlerunManager.PLAYER_READY] = true,
                    [NettlerunManager.SELECTED_CHARACTER_COSTUME] = DataManager.GetCharacterCostumeId(button.characterName) ?? string.Empty,
                });
            }
        }
        if (Client is not { IsMasterClient: true }) return;
        _autoPlayerCount++;
        // If nobody needed a draw, no new pick will arrive to complete the round, so the master
        // starts here after the last call. With 4 boxes that is the fourth call. If at least one
        // box took a draw, CheckPlayerAutoSelectComplete finishes the round instead.
        if (_autoPlayerCount >= (playerListEntries?.Count ?? 0) && (autoPlayerListEntries is null || autoPlayerListEntries.Count == 0))
        {
            Log.Info("xxx asc start game 0");
            StartAutoMatch();
        }
    }

    // A member without a pick, or one whose pick an earlier member or a bot also holds, takes the drawn one.
    private bool NeedsAutoPick(int actorNumber)
    {
        if (_charSelectManagerUI is not { } screen) return false;
        if (screen.CheckPlayerCanAutoSelectCharacter(actorNumber)) return true;
        if (CurrentRoom?.GetPlayer(actorNumber) is not { } player) return false;
        string pick = player.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty);
        if (pick.Length == 0) return true;
        if (_aiSelectedCharacterName is not null && _aiSelectedCharacterName.ContainsKey(pick)) return true;
        foreach (var other in CurrentRoom.PlayerList)
        {
            // Relies on PlayerList running in ascending actor number. If actors 2 and 5 hold the
            // same character, 2 finds no earlier holder and keeps it, while 5 meets 2 and takes
            // the draw.
            if (other.ActorNumber >= actorNumber) break;
            if (!other.IsInactive && !IsSpectator(other) && other.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty) == pick) return true;
        }
        return false;
    }

    private void OnAutoPickArrived(Player player, string pick)
    {
        // Reached for every change of a character name, so picks made before the auto-start and
        // cleared picks are only logged.
        if (!AutoStartRunning || pick.Length == 0)
        {
            Log.Info("xxx asc update F : " + player.NickName + " | " + pick);
            return;
        }
        Log.Info("xxx asc update T : " + player.NickName + " | " + pick);
        CheckPlayerAutoSelectComplete(player.ActorNumber, player.NickName);
    }

    public void CheckPlayerAutoSelectComplete(int actorNumber, string playerName)
    {
        if (Client is not { IsMasterClient: true } || autoPlayerListEntries is null) return;
        Log.Info("xxx asc ready check : " + playerName);
        _autoReadyPlayerList ??= new List<int>();
        // An actor counts once, however often its pick changes; with 3 boxes waiting, the third
        // different actor starts the match.
        if (!_autoReadyPlayerList.Contains(actorNumber)) _autoReadyPlayerList.Add(actorNumber);
        Log.Info("xxx asc ready : " + playerName + " || " + _autoReadyPlayerList.Count + "/" + autoPlayerListEntries.Count);
        if (_autoReadyPlayerList.Count < autoPlayerListEntries.Count) return;
        Log.Info("xxx asc start game");
        StartAutoMatch();
    }

    /// <summary>
    /// Looks the countdown up on each call; a scene without one counts as not running.
    /// </summary>
    private bool AutoStartRunning => Objects.FindObjectOfType<CharSelectAutoStartCountdown>() is { OnAutoStart: true };

    private void StartAutoMatch()
    {
        if (matchStarted || startSent) return;
        // A pick made while the master handed them out can still collide; hand out again, a bounded number of times.
        if (HasDuplicatePicks())
        {
            // The first hand-out leaves the counter at 1, so duplicates allow a second and a
            // third; at 3 the match is held back with a warning.
            if (autoSelectRounds < MaxAutoSelectRounds) AutoSelectCharacter();
            else Log.Warning("Auto-start held back: a character is still held twice.");
            return;
        }
        SendStart();
    }

    // The start goes out once, however many completions reach it before it comes back.
    private void SendStart()
    {
        // The screen is tested before the flag is set, so a missing screen does not use up the one
        // start.
        if (startSent || _charSelectManagerUI is null) return;
        startSent = true;
        _charSelectManagerUI.OnStartBtnClick();
    }
}
