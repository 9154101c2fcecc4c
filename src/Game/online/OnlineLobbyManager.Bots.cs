using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Ai;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

// Bots that fill the empty seats of a quick match. The master decides every bot, name and pick; every client
// applies the calls in the server's order, so all hold the same entries.
public sealed partial class OnlineLobbyManager
{
    /// <summary>Bot boxes by bot id (0, -1, -2, ...), in the order the bots came.</summary>
    public OrderedDictionary<int, PlayerBox>? aiListEntries;

    /// <summary>The bots' picks: character name to bot name.</summary>
    public Dictionary<string, string>? _aiSelectedCharacterName;

    private int _aiCount;
    private bool _isAiEnterRoom;
    private Coroutine? choosingRoutine;
    private Coroutine? spawningRoutine;

    // Master only: bots announced but not yet back from the server, and picks sent but not yet back, so that a
    // second fill-in or a second bot never counts a seat or a character twice.
    private int botsInFlight;
    private readonly HashSet<string> picksInFlight = new(StringComparer.Ordinal);

    // Any change of the bot table ends a choosing walk that is under way.
    private int botTableVersion;

    private const int MaxNameDraws = 16;
    private const int MaxPickDraws = 64;

    public bool PlaysWithBots => _isAiEnterRoom;

    public int BotCount => aiListEntries?.Count ?? 0;

    private GameRandom Random => Runtime.Random;

    // Countdown expiry -------------------------------------------------------------------------

    /// <summary>The lobby countdown ran out: on the master, close the room at its size and fill the seats with bots, once.</summary>
    public void AICountdownEnd()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || _isAiEnterRoom) return;
        // The event is process-wide: where several games share a process (tests, benchmarks), only a countdown
        // of this lobby's own runtime counts.
        if (EngineRuntime.Current != Runtime) return;
        // One fill-in per room, whichever countdown raised the shared event.
        if (room.CustomProperties.Get(NettlerunManager.PLAY_WITH_AI, false)) return;
        _isAiEnterRoom = true;
        room.MaxPlayers = MemberCount;
        Log.Info("Update max player: " + room.MaxPlayers);
        room.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAY_WITH_AI] = true });
        NetworkView?.RPC(nameof(AICountdownEndRPC), RpcTarget.AllViaServer);
        StartSpawning(_maxPlayer - MemberCount);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void AICountdownEndRPC()
    {
        _isAiEnterRoom = true;
        _charSelectManagerUI?.WaitingPlayer(false);
    }

    // Bot entries -----------------------------------------------------------------------------

    private void StartSpawning(int totalAiEntry)
    {
        if (spawningRoutine is not null) StopCoroutine(spawningRoutine);
        spawningRoutine = StartCoroutine(SpawnAIEntry(totalAiEntry));
    }

    /// <summary>Master: announces the bots a fraction of a second apart, then lets them choose.</summary>
    public IEnumerator SpawnAIEntry(int totalAiEntry)
    {
        if (MemberCount > 3)
        {
            StartChoosing();
            spawningRoutine = null;
            yield break;
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (aiListEntries is not null)
            foreach (var box in aiListEntries.Values) names.Add(box.playerName);
        for (int i = 0; i < totalAiEntry; i++)
        {
            string name = DrawBotName(names);
            names.Add(name);
            botsInFlight++;
            NetworkView?.RPC(nameof(SpawnAIEntryRPC), RpcTarget.AllViaServer, -i, name);
            yield return new WaitForSeconds(Random.Range(0.25f, 1f));
        }
        spawningRoutine = null;
        StartChoosing();
    }

    // Two bots of one room never share a name: their boxes and picks are told apart by it.
    private static string DrawBotName(HashSet<string> taken)
    {
        string name = AICharacterDataManager.GetAiRandomName();
        for (int i = 0; i < MaxNameDraws && taken.Contains(name); i++) name = AICharacterDataManager.GetAiRandomName();
        return name;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnAIEntryRPC(int aiId, string aiName)
    {
        if (Client is { IsMasterClient: true } && botsInFlight > 0) botsInFlight--;
        aiListEntries ??= new OrderedDictionary<int, PlayerBox>();
        while (aiListEntries.ContainsKey(aiId)) aiId--;
        if (!AddBotBox(aiId, aiName)) return;
        HandleOnTotalPlayerUpdated();
        _aiCount++;
        CheckTotalAI();
    }

    private bool AddBotBox(int aiId, string aiName)
    {
        if (_charSelectManagerUI?.CreatePlayerEntry() is not { } box) return false;
        box.Initialize(aiId, aiName, false, OnKick);
        if (Client is { IsMasterClient: false }) box.EnableKickButton(false);
        aiListEntries!.Add(aiId, box);
        botTableVersion++;
        return true;
    }

    /// <summary>Master: members and bots together never pass four; the oldest bot goes first.</summary>
    public void CheckTotalAI()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || aiListEntries is not { Count: > 0 }) return;
        Log.Info("Player boxes: " + (playerListEntries?.Count ?? 0) + ", members: " + MemberCount + ", max: " + room.MaxPlayers + ", bots: " + aiListEntries.Count);
        if (MemberCount + aiListEntries.Count < 5) return;
        NetworkView?.RPC(nameof(OnKickAIRPC), RpcTarget.AllViaServer, aiListEntries.GetAt(0).Key);
    }

    // Choosing -------------------------------------------------------------------------------

    private void StartChoosing()
    {
        if (choosingRoutine is not null) StopCoroutine(choosingRoutine);
        choosingRoutine = StartCoroutine(AISelectCharReady());
    }

    private void StopBotRoutines()
    {
        if (choosingRoutine is not null) StopCoroutine(choosingRoutine);
        if (spawningRoutine is not null) StopCoroutine(spawningRoutine);
        choosingRoutine = null;
        spawningRoutine = null;
    }

    /// <summary>Master: each bot without a pick draws a free character after a short, human-looking pause.</summary>
    public IEnumerator AISelectCharReady()
    {
        if (aiListEntries is null)
        {
            aiListEntries = new OrderedDictionary<int, PlayerBox>();
            _aiSelectedCharacterName = new Dictionary<string, string>(StringComparer.Ordinal);
            yield return null;
        }
        int version = botTableVersion;
        for (int index = 0; index < aiListEntries.Count; index++)
        {
            var (botId, box) = aiListEntries.GetAt(index);
            if (box.IsReady || HasPickInFlight(box.playerName)) continue;
            SelectableCharacter? drawn = null;
            for (int draw = 0; draw < MaxPickDraws; draw++)
            {
                var candidate = DrawButton();
                yield return new WaitForSeconds(Random.Range(0.2f, 0.75f));
                if (version != botTableVersion) yield break;
                if (candidate is not null && IsCharacterSelectable(candidate.characterName))
                {
                    drawn = candidate;
                    break;
                }
            }
            if (drawn is null) continue;
            yield return new WaitForSeconds(Random.Range(0.1f, 0.5f));
            if (version != botTableVersion) yield break;
            if (drawn.characterName.Length > 0)
            {
                if (choosingRoutine is null) yield break;
                SendPick(botId, box.playerName, drawn);
            }
            yield return new WaitForSeconds(Random.Range(0.1f, 0.5f));
            if (version != botTableVersion) yield break;
        }
        choosingRoutine = null;
    }

    private readonly Dictionary<string, string> pickOfBotInFlight = new(StringComparer.Ordinal);

    private bool HasPickInFlight(string botName) => pickOfBotInFlight.ContainsKey(botName);

    private void SendPick(int botId, string botName, SelectableCharacter button)
    {
        string costume = DataManager.GetCharacterCostumeId(button.characterName) ?? string.Empty;
        picksInFlight.Add(button.characterName);
        pickOfBotInFlight[botName] = button.characterName;
        NetworkView?.RPC(nameof(SelectCharacterAIRPC), RpcTarget.AllViaServer, botId, button.ViewId, button.characterName, costume);
    }

    private SelectableCharacter? DrawButton()
    {
        var buttons = _charSelectManagerUI?.CharacterButtons;
        if (buttons is null || buttons.Count == 0) return null;
        return buttons[Random.Range(0, buttons.Count)];
    }

    /// <summary>Free for a bot: not empty, held by no playing member and by no other bot.</summary>
    public bool IsCharacterSelectable(string aiCharacterName)
    {
        if (string.IsNullOrEmpty(aiCharacterName) || CurrentRoom is not { } room) return false;
        foreach (var p in room.PlayerList)
        {
            if (p.IsInactive || IsSpectator(p)) continue;
            if (p.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty) == aiCharacterName) return false;
        }
        if (picksInFlight.Contains(aiCharacterName)) return false;
        if (_aiSelectedCharacterName is not null && _aiSelectedCharacterName.ContainsKey(aiCharacterName)) return false;
        Log.Info("Selected AI : " + aiCharacterName);
        return true;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SelectCharacterAIRPC(int aiActorNumber, int selectableViewId, string selectedCharacter, string selectedCostume)
    {
        picksInFlight.Remove(selectedCharacter);
        if (aiListEntries is null || !aiListEntries.TryGetValue(aiActorNumber, out var box)) return;
        pickOfBotInFlight.Remove(box.playerName);
        if (!LocalIsSpectator) _charSelectManagerUI?.FindButton(selectableViewId)?.EnablePressedLayer(true);
        _aiSelectedCharacterName ??= new Dictionary<string, string>(StringComparer.Ordinal);
        _aiSelectedCharacterName[selectedCharacter] = box.playerName;
        Log.Info("Selected AI Char: " + selectedCharacter);
        box.SetPlayerCharacterDisplay(selectedCharacter, selectedCostume);
        box.SwitchReady(true);
        if (aiListEntries.Count == _aiSelectedCharacterName.Count) CheckCharacterAI();
    }

    /// <summary>Master: a bot whose character a playing member also holds picks again.</summary>
    public void CheckCharacterAI()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || _aiSelectedCharacterName is null || aiListEntries is null) return;
        Log.Info("AI Select Char Count: " + _aiSelectedCharacterName.Count);
        foreach (var (character, botName) in _aiSelectedCharacterName)
        {
            foreach (var p in room.PlayerList)
            {
                if (p.IsInactive || IsSpectator(p)) continue;
                if (p.CustomProperties.Get(NettlerunManager.SELECTED_CHARACTER_NAME, string.Empty) != character) continue;
                if (FindBot(botName) is { } botId) NetworkView?.RPC(nameof(ReselectCharacterAI), RpcTarget.AllViaServer, botId, character);
            }
        }
    }

    // A member who takes a character a bot holds sends the bot to choose again, so no pick reaches the match twice.
    private void OnPlayerPicked(Player player, string character)
    {
        if (Client is not { IsMasterClient: true } || IsSpectator(player) || _aiSelectedCharacterName is null) return;
        if (_aiSelectedCharacterName.ContainsKey(character)) CheckCharacterAI();
    }

    private int? FindBot(string botName)
    {
        if (aiListEntries is null) return null;
        foreach (var (id, box) in aiListEntries)
            if (box.playerName == botName) return id;
        return null;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void ReselectCharacterAI(int aiActorNumber, string previousAiCharacter)
    {
        Log.Info("Reselect CharAI actorNumber: " + aiActorNumber + " from char: " + previousAiCharacter);
        if (_aiSelectedCharacterName is null || !_aiSelectedCharacterName.Remove(previousAiCharacter, out var botName)) return;
        if (aiListEntries is not null && aiListEntries.TryGetValue(aiActorNumber, out var box) && box.playerName == botName) box.SwitchReady(false);
        if (Client is not { IsMasterClient: true }) return;
        // Drawn without waiting; the pool holds more characters than seats, and the draws are bounded all the same.
        SelectableCharacter? drawn = null;
        for (int i = 0; i < MaxPickDraws && drawn is null; i++)
        {
            var candidate = DrawButton();
            if (candidate is not null && IsCharacterSelectable(candidate.characterName)) drawn = candidate;
        }
        if (drawn is null) drawn = FirstSelectable();
        if (drawn is null || drawn.characterName.Length == 0) return;
        SendPick(aiActorNumber, botName, drawn);
    }

    private SelectableCharacter? FirstSelectable()
    {
        var buttons = _charSelectManagerUI?.CharacterButtons;
        if (buttons is null) return null;
        foreach (var b in buttons)
            if (IsCharacterSelectable(b.characterName)) return b;
        return null;
    }

    // Late joiners ---------------------------------------------------------------------------

    /// <summary>A member's lobby has started: the master tells it the bots it missed. The asker is the server's stamp, not the argument.</summary>
    [NetworkRpc(RpcSender.AnyMember)]
    public void RequestSpawnAIRPC(int newPlayerId, NetworkMessageInfo info)
    {
        if (Client is not { IsMasterClient: true } || !_isAiEnterRoom || aiListEntries is null) return;
        int asker = info.Sender?.ActorNumber ?? newPlayerId;
        foreach (var (id, box) in aiListEntries)
        {
            string pick = PickOf(box.playerName);
            string costume = pick.Length > 0 ? DataManager.GetCharacterCostumeId(pick) ?? string.Empty : string.Empty;
            NetworkView?.RPC(nameof(SpawnAIOtherPlayerRPC), RpcTarget.AllViaServer, asker, id, box.playerName, pick, costume);
        }
    }

    private string PickOf(string botName)
    {
        if (_aiSelectedCharacterName is null) return string.Empty;
        foreach (var (character, name) in _aiSelectedCharacterName)
            if (name == botName) return character;
        return string.Empty;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnAIOtherPlayerRPC(int newPlayerId, int aiId, string aiName, string aiSelectedChar, string aiSelectedCostume)
    {
        if (Client is not { } client || client.LocalActorNumber != newPlayerId) return;
        _isAiEnterRoom = true;
        aiListEntries ??= new OrderedDictionary<int, PlayerBox>();
        if (!aiListEntries.ContainsKey(aiId))
        {
            if (!AddBotBox(aiId, aiName)) return;
            HandleOnTotalPlayerUpdated();
            _aiCount++;
        }
        if (_charSelectManagerUI?.FindButton(aiSelectedChar) is not { } button || aiSelectedChar.Length == 0) return;
        if (!LocalIsSpectator) button.EnablePressedLayer(true);
        _aiSelectedCharacterName ??= new Dictionary<string, string>(StringComparer.Ordinal);
        _aiSelectedCharacterName[aiSelectedChar] = aiName;
        Log.Info("Selected AI Char: " + aiSelectedChar);
        var box = aiListEntries[aiId];
        box.SetPlayerCharacterDisplay(aiSelectedChar, aiSelectedCostume);
        box.SwitchReady(true);
    }

    // Kicks and leavers ---------------------------------------------------------------------------

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnKickAIRPC(int kickedPlayerId)
    {
        if (aiListEntries is not null && aiListEntries.Remove(kickedPlayerId, out var box))
        {
            if (choosingRoutine is not null) StopCoroutine(choosingRoutine);
            choosingRoutine = null;
            botTableVersion++;
            string pick = PickOf(box.playerName);
            if (pick.Length > 0 && _charSelectManagerUI is { } screen)
                foreach (var b in screen.CharacterButtons)
                    if (b.characterName == pick) b.EnablePressedLayer(false);
            HandleOnTotalPlayerUpdated();
            if (pick.Length > 0) _aiSelectedCharacterName!.Remove(pick);
            pickOfBotInFlight.Remove(box.playerName);
            Objects.Destroy(box.GameObject);
            _aiCount--;
            if (Client is { IsMasterClient: true, CurrentRoom: { } room })
            {
                int max = room.MaxPlayers;
                if (max < MemberCount) max = MemberCount;
                if (max <= 3) max++;
                room.MaxPlayers = max;
                Log.Info("Kicked AI, max players change: " + max + ", current totalplayercount: " + MemberCount);
                StartChoosing();
            }
        }
        CheckTotalAI();
    }

    /// <summary>Master: a player who left a bot room is replaced by a bot, once.</summary>
    private void ReplaceLeaverWithBot()
    {
        if (CurrentRoom is not { } room) return;
        aiListEntries ??= new OrderedDictionary<int, PlayerBox>();
        room.MaxPlayers = PlayerCount;
        Log.Info("Max Player: " + room.MaxPlayers);
        int seats = _maxPlayer - PlayerCount - aiListEntries.Count - botsInFlight;
        if (seats > 0) StartSpawning(seats);
    }

    /// <summary>
    /// A new master of a bot room: the seats the old master left unfilled are filled and every bot without a pick
    /// chooses, so no bot is left without a character.
    /// </summary>
    private void TakeOverBots()
    {
        if (!_isAiEnterRoom || CurrentRoom is not { } room) return;
        aiListEntries ??= new OrderedDictionary<int, PlayerBox>();
        room.MaxPlayers = PlayerCount;
        int seats = _maxPlayer - PlayerCount - aiListEntries.Count;
        if (seats > 0)
        {
            StartSpawning(seats);
            return;
        }
        StartChoosing();
    }
}
