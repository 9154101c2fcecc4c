using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

// The start sequence: once every client has loaded, each creates its own character (the master also the bots),
// every client records every participant in one agreed order, the master spawns and freezes them all and
// raises the start. During the match the modes freeze and unfreeze through here.
public partial class MultiplayerLevelManagerRemake
{
    public const string PlayerPrefabsFolder = "Player Prefabs/";
    public const string PlayerCharacterType = "Player";
    public const string AICharacterType = "AI";
    public const string BotPlayerId = "Player2";

    /// <summary>The most participants an arena holds.</summary>
    public const int MaxParticipants = 4;

    /// <summary>A candidate spawn set: one checkpoint per participant, in spawn order.</summary>
    public struct SpawnPoint
    {
        public string name;
        public List<Checkpoint> checkPoint;

        public SpawnPoint(string name, List<Checkpoint> checkPoint)
        {
            this.name = name;
            this.checkPoint = checkPoint;
        }
    }

    /// <summary>Where new characters are made before they are spawned.</summary>
    public Transform? instantiatePoint;

    public List<SpawnPoint> SpawnPoints = new();

    public GameObject[] _charSelectPlayer = Array.Empty<GameObject>();

    protected CancellationTokenSource _asyncCancelationToken = new();
    protected bool _hasInitializeLevel;
    protected NetworkView? _photonView;
    protected CostumeStorage? _costumeStorage;
    protected List<CharacterRemake> _aiCharacters = new();
    protected PlayerGameplayDataHandler? _playerGameplayDataHandler;

    // How many bots the master creates, announced with the set-up; -1 until then.
    private int expectedBots = -1;
    private bool gameplayReadySent;
    private Action? onAllLoaded;
    private Action? onAllReady;

    public bool HasInitializeLevel => _hasInitializeLevel;

    protected override void Awake()
    {
        base.Awake();
        _costumeStorage = Objects.FindObjectOfType<CostumeStorage>(includeInactive: true);
        _playerGameplayDataHandler = Objects.FindObjectOfType<PlayerGameplayDataHandler>(includeInactive: true);
        _photonView = GetComponent<NetworkView>();
        _asyncCancelationToken = new CancellationTokenSource();
    }

    protected override void Start()
    {
        // The kit's own level set-up does not run: the start sequence creates and spawns the characters.
    }

    protected override void OnEnable()
    {
        onAllLoaded ??= () => { if (Runtime == EngineRuntime.Current) SetupLevel(); };
        onAllReady ??= () => { if (Runtime == EngineRuntime.Current) OnAllPlayerReady(); };
        MultiplayerOnlineManager.OnAllPlayerLoadGameplay += onAllLoaded;
        MultiplayerOnlineManager.OnAllPlayerReady += onAllReady;
        if (_asyncCancelationToken.IsCancellationRequested) _asyncCancelationToken = new CancellationTokenSource();
    }

    protected override void OnDisable()
    {
        if (onAllLoaded is not null) MultiplayerOnlineManager.OnAllPlayerLoadGameplay -= onAllLoaded;
        if (onAllReady is not null) MultiplayerOnlineManager.OnAllPlayerReady -= onAllReady;
        _asyncCancelationToken.Cancel();
    }

    /// <summary>The kit's level initialisation, replaced: the start sequence does its work.</summary>
    public override void Initialization()
    {
    }

    protected NetworkClient? Client => NetworkClient.Of(Runtime);

    protected NetworkView? View => _photonView.IsAlive() ? _photonView : _photonView = GetComponent<NetworkView>();

    // Set-up ----------------------------------------------------------------------

    /// <summary>Every client, when the shared loading countdown ends: the master starts the set-up everywhere.</summary>
    public virtual void SetupLevel()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room }) return;
        int bots = IsAIModeOn() ? BotsFor(room, AICharacterDataManagerRoster().Count) : 0;
        View?.RPC(nameof(SetupLevelRPC), RpcTarget.AllViaServer, bots);
    }

    /// <summary>
    /// The bots that fit the room: the roster's, but never more than the seats the members leave, so the
    /// participants always have a spawn set.
    /// </summary>
    public static int BotsFor(Room room, int rosterCount)
    {
        if (room.PlayerCount >= MaxParticipants) return 0;
        return Math.Clamp(rosterCount, 0, MaxParticipants - room.PlayerCount);
    }

    private static List<string> AICharacterDataManagerRoster() => Ai.AICharacterDataManager.GetAiSpawnableCharacter();

    [NetworkRpc(RpcSender.MasterClient)]
    public void SetupLevelRPC(int botCount)
    {
        Log.Warning("> Begin Setup level");
        expectedBots = Math.Max(0, botCount);
        StartCoroutine(InstantiatePlayerOnline());
        StartCoroutine(InstantiateAI(expectedBots));
        SetAllPlayerReady();
    }

    public virtual IEnumerator InstantiatePlayerOnline()
    {
        Log.Info("Instantiate Player Online");
        _ = Players;
        var client = Client;
        if (client is not { InRoom: true } || IsPlayerSpectator(client.LocalPlayer)) yield break;
        foreach (var existing in Objects.FindObjectsOfType<CharacterRemake>())
        {
            if (_asyncCancelationToken.IsCancellationRequested) yield break;
            var view = existing.GetComponent<NetworkView>();
            if (view is not null && view.OwnerActorNr == client.LocalActorNumber) yield break;
        }
        var props = client.LocalPlayer.CustomProperties;
        string charName = props.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var n) ? n ?? string.Empty : string.Empty;
        if (charName.Length == 0)
        {
            Log.Warning("Instantiate Player Online: no character chosen; nothing created.");
            yield break;
        }
        var go = client.Instantiate(PlayerPrefabsFolder + charName, InstantiatePosition());
        if (go is null)
        {
            Log.Warning("Instantiate Player Online: no template for " + charName + ".");
            yield break;
        }
        go.Name = charName;
        var character = go.GetComponent<CharacterRemake>()!;
        character.CharacterType = Character.CharacterTypes.Player;
        SetPlayerId(character, "Player1");
        Log.Info("Instantiate player character : " + charName);
        View?.RPC(nameof(AddPlayersRPC), RpcTarget.AllBufferedViaServer, go.GetComponent<NetworkView>()!.ViewId, charName,
            DataManager.GetCharacterCostumeId(charName) ?? string.Empty, DataManager.GetSelectedPodium() ?? string.Empty,
            DataManager.GetSelectedScoreboard() ?? string.Empty, DataManager.GetSelectedAvatar() ?? string.Empty,
            DataManager.GetSelectedAvatarFrame() ?? string.Empty, PlayerCharacterType, client.LocalActorNumber);
        yield return null;
    }

    /// <summary>The master creates the announced number of bots from the roster, one a frame.</summary>
    public virtual IEnumerator InstantiateAI(int botCount)
    {
        var client = Client;
        if (botCount <= 0 || client is not { IsMasterClient: true, InRoom: true }) yield break;
        Log.Info("Instantiate Player Online AI");
        var roster = AICharacterDataManagerRoster();
        for (int i = 0; i < roster.Count && i < botCount; i++)
        {
            if (_asyncCancelationToken.IsCancellationRequested) yield break;
            string charName = roster[i];
            var go = client.InstantiateRoomObject(PlayerPrefabsFolder + charName, InstantiatePosition());
            if (go is null)
            {
                Log.Warning("Instantiate AI: no template for " + charName + ".");
                continue;
            }
            go.Name = charName;
            var character = go.GetComponent<CharacterRemake>()!;
            character.CharacterType = Character.CharacterTypes.AI;
            SetPlayerId(character, BotPlayerId);
            Log.Info("Instantiate AI character : " + charName);
            var defaults = DataManager.Cosmetics;
            View?.RPC(nameof(AddPlayersRPC), RpcTarget.AllBufferedViaServer, go.GetComponent<NetworkView>()!.ViewId, charName,
                DataManager.GetCharacterCostumeId(charName) ?? string.Empty, defaults.DefaultPillarId ?? string.Empty,
                defaults.DefaultScoreboardId ?? string.Empty, defaults.DefaultAvatarId ?? string.Empty, defaults.DefaultFrameId ?? string.Empty,
                AICharacterType, 0);
            yield return null;
        }
    }

    private Vector3 InstantiatePosition() => instantiatePoint?.Position ?? Vector3.Zero;

    private static void SetPlayerId(Character character, string playerId)
    {
        character.PlayerID = playerId;
        int layer = LayerMask.NameToLayer(playerId);
        if (layer >= 0) character.GameObject.Layer = layer;
    }

    /// <summary>
    /// Records one participant. A player's record comes from the character's owner and a bot's from the master;
    /// any other sender, or a view already recorded, is dropped.
    /// </summary>
    [NetworkRpc(RpcSender.AnyMember)]
    public void AddPlayersRPC(int viewID, string charName, string costumeId, string pillarId, string scoreboardId, string avatarId,
        string frameId, string characterType, int actorNumber, NetworkMessageInfo info)
    {
        var view = Client?.FindView(viewID);
        if (view is null) return;
        bool isBot = ParseCharacterType(characterType) == Character.CharacterTypes.AI;
        int sender = info.Sender?.ActorNumber ?? -1;
        bool allowed = isBot ? view.IsRoomView && info.Sender is { IsMasterClient: true } : view.OwnerActorNr == sender;
        if (!allowed)
        {
            Log.Warning("AddPlayersRPC for view " + viewID + " dropped: sent by #" + sender + ", not its controller.");
            return;
        }
        var character = view.GetComponent<CharacterRemake>();
        if (character is null) return;
        AddPlayers(character, charName, costumeId, pillarId, scoreboardId, avatarId, frameId, characterType, isBot ? 0 : view.OwnerActorNr);
    }

    /// <summary>The record itself: offline the set-up calls it directly.</summary>
    public virtual void AddPlayers(Character character, string charName, string costumeId, string pillarId, string scoreboardId, string avatarId,
        string frameId, string characterType, int actorNumber)
    {
        if (Players.Contains(character)) return;
        var controller = _costumeStorage?.GetCostumeAnimator(charName, costumeId, CostumeStorage.AnimatorType.Gameplay);
        if (controller is not null && character.CharacterAnimator is not null) character.CharacterAnimator.Controller = controller;
        character.CharacterType = ParseCharacterType(characterType);
        Log.Info("Character type : " + character.CharacterType);
        int index = AgreedIndex(Players, character);
        Players.Insert(index, character);
        string ownerName;
        if (character.CharacterType == Character.CharacterTypes.AI)
        {
            if (character is CharacterRemake bot && !_aiCharacters.Contains(bot)) _aiCharacters.Add(bot);
            SetPlayerId(character, BotPlayerId);
            ownerName = Ai.AICharacterDataManager.GetAiName(charName);
        }
        else
        {
            ownerName = OwnerName(character, actorNumber);
        }
        var handler = Handler();
        if (handler is not null)
        {
            var records = handler.GetListTempPlayerGameplayData();
            int at = records.Count;
            for (int i = 0; i < records.Count; i++)
            {
                if (records[i]._character is { } other && Compare(character, other) < 0) { at = i; break; }
            }
            handler.InsertTempPlayerGameplayData(at, character, charName, costumeId, pillarId, scoreboardId, avatarId, frameId, ownerName, actorNumber);
        }
        SetAllPlayerReady();
    }

    private PlayerGameplayDataHandler? Handler()
        => _playerGameplayDataHandler.IsAlive() ? _playerGameplayDataHandler : _playerGameplayDataHandler = Objects.FindObjectOfType<PlayerGameplayDataHandler>(includeInactive: true);

    private string OwnerName(Character character, int actorNumber)
    {
        var client = Client;
        if (client?.CurrentRoom is not { } room) return character.PlayerID;
        var owner = room.GetPlayer(character.GetComponent<NetworkView>()?.OwnerActorNr ?? actorNumber);
        return owner is not null && !IsPlayerSpectator(owner) ? owner.NickName : string.Empty;
    }

    public static Character.CharacterTypes ParseCharacterType(string? text)
        => string.Equals(text, AICharacterType, StringComparison.Ordinal) ? Character.CharacterTypes.AI : Character.CharacterTypes.Player;

    /// <summary>
    /// The order every client agrees on, whatever order the records came in: players by actor number, then
    /// bots in the master's creation order; offline, the order they were made.
    /// </summary>
    public static int Compare(Character a, Character b)
    {
        var (ka, kb) = (OrderKey(a), OrderKey(b));
        int c = ka.Bot.CompareTo(kb.Bot);
        if (c != 0) return c;
        c = ka.Actor.CompareTo(kb.Actor);
        return c != 0 ? c : ka.View.CompareTo(kb.View);
    }

    private static (int Bot, int Actor, int View) OrderKey(Character c)
    {
        if (!c.IsAlive()) return (2, int.MaxValue, int.MaxValue);
        var view = c.GetComponent<NetworkView>();
        int bot = c.CharacterType == Character.CharacterTypes.AI ? 1 : 0;
        if (view is null || view.ViewId == 0) return (bot, 0, c.InstanceId);
        return (bot, bot == 1 ? 0 : view.OwnerActorNr, view.ViewId);
    }

    private static int AgreedIndex(List<Character> list, Character character)
    {
        for (int i = 0; i < list.Count; i++)
            if (Compare(character, list[i]) < 0) return i;
        return list.Count;
    }

    // Readiness -------------------------------------------------------------------

    /// <summary>Members that play, spectators aside.</summary>
    public virtual int TotalPlayer()
    {
        if (Client?.CurrentRoom is not { } room) return 0;
        int total = 0;
        foreach (var member in room.PlayerList)
            if (!IsPlayerSpectator(member)) total++;
        return total;
    }

    public virtual bool IsPlayerSpectator(Player member)
        => member.CustomProperties.TryGet<string>(NettlerunManager.PLAYER_TYPE, out var type) && type == NettlerunManager.SPECTATOR;

    /// <summary>
    /// Marks this client ready once it holds every participant: a player record for each playing member and
    /// every bot the master announced. Records include bots and members do not, so counts alone would not do.
    /// </summary>
    public virtual void SetAllPlayerReady()
    {
        if (gameplayReadySent || !HoldsEveryParticipant()) return;
        gameplayReadySent = true;
        Client!.LocalPlayer.SetCustomProperties(new PropertyTable { [NettlerunManager.PLAYER_GAMEPLAY_READY] = true });
    }

    public virtual bool HoldsEveryParticipant()
    {
        if (expectedBots < 0 || Client?.CurrentRoom is not { } room) return false;
        int bots = 0;
        foreach (var c in Players)
            if (c.IsAlive() && c.CharacterType == Character.CharacterTypes.AI) bots++;
        if (bots < expectedBots) return false;
        foreach (var member in room.PlayerList)
        {
            if (IsPlayerSpectator(member) || member.IsInactive) continue;
            if (!HoldsPlayerOf(member.ActorNumber)) return false;
        }
        return true;
    }

    private bool HoldsPlayerOf(int actorNumber)
    {
        foreach (var c in Players)
        {
            if (!c.IsAlive() || c.CharacterType != Character.CharacterTypes.Player) continue;
            if (c.GetComponent<NetworkView>()?.OwnerActorNr == actorNumber) return true;
        }
        return false;
    }

    /// <summary>The master, once every member is ready: runs the start once per scene.</summary>
    public virtual void OnAllPlayerReady()
    {
        if (_hasInitializeLevel) return;
        _hasInitializeLevel = true;
        InitializeLevel();
    }

    public virtual void InitializeLevel()
    {
        Log.Warning("> Begin Initialize Level");
        SpawnCharacter();
        FreezeAllPlayer();
        LevelStartLog();
        Initialization();
        RaiseStartOnlineMultiplayer();
    }

    /// <summary>The spawn set for exactly that many participants; -1 when the arena has none.</summary>
    public virtual int SpawnSetIndexFor(int participants)
    {
        for (int i = 0; i < SpawnPoints.Count; i++)
            if (SpawnPoints[i].checkPoint is { } set && set.Count == participants) return i;
        return -1;
    }

    /// <summary>
    /// Places the participants on the set that fits their number. Online the master names the set and each
    /// client places its copies, since only a character's owner may move it.
    /// </summary>
    public virtual void SpawnCharacter()
    {
        int set = SpawnSetIndexFor(Players.Count);
        if (set < 0)
        {
            Log.Warning("No spawn set for " + Players.Count + " participants; nobody is moved.");
            return;
        }
        if (MatchNetwork.IsOnline) View?.RPC(nameof(SpawnCharacterRPC), RpcTarget.AllViaServer, set, Players.Count);
        else SpawnAt(set);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnCharacterRPC(int set, int participants)
    {
        if (set < 0 || set >= SpawnPoints.Count || participants != Players.Count)
        {
            Log.Warning("Spawn set " + set + " for " + participants + " participants does not fit the " + Players.Count + " held here.");
            return;
        }
        SpawnAt(set);
    }

    private void SpawnAt(int set)
    {
        var checkpoints = SpawnPoints[set].checkPoint;
        for (int i = 0; i < Players.Count && i < checkpoints.Count; i++)
        {
            if (!Players[i].IsAlive()) continue;
            checkpoints[i].SpawnPlayer(Players[i]);
            Log.Info("Character successfully spawned");
        }
    }

    public virtual void LevelStartLog()
    {
        var client = Client;
        var room = client?.CurrentRoom;
        if (client is not { IsMasterClient: true }) return;
        GameAnalytics.LogEvent("level_start");
        if (room is not null && room.CustomProperties.TryGet<bool>(NettlerunManager.PLAY_WITH_AI, out var ai))
            GameAnalytics.LogEvent("EVENT_LEVEL_START", "PLAY_WITH_AI", ai ? "AI_ON" : "AI_OFF");
        if (room is not null && room.CustomProperties.TryGet<string>(NettlerunManager.SELECTED_GAME_MODE, out var mode))
            GameAnalytics.LogEvent("EVENT_PLAY_MODE", "PLAY_MODE", mode ?? string.Empty);
        string charName = client.LocalPlayer.CustomProperties.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var n) ? n ?? string.Empty : string.Empty;
        GameAnalytics.LogEvent("EVENT_SELECT_CHARACTER", "CHARACTER_NAME", charName);
    }

    /// <summary>Bots fill the room: "PlayWithAI" set, at most 3 participants so far, online, and this client the master.</summary>
    public virtual bool IsAIModeOn()
    {
        var client = Client;
        bool flag = client?.CurrentRoom is { } room && room.CustomProperties.TryGet<bool>(NettlerunManager.PLAY_WITH_AI, out var ai) && ai;
        Log.Info("Is AI Mode On: " + flag);
        return flag && Players.Count <= 3 && MatchNetwork.IsOnline && client is { IsMasterClient: true };
    }

    /// <summary>The bots list itself.</summary>
    public virtual List<CharacterRemake> GetAICharacters() => _aiCharacters;

    // Freezing --------------------------------------------------------------------

    public virtual void FreezeAllPlayer()
    {
        if (!MatchNetwork.IsOnline)
        {
            FreezeAllPlayerRPC();
            return;
        }
        if (Client is { IsMasterClient: true }) View?.RPC(nameof(FreezeAllPlayerRPC), RpcTarget.AllViaServer);
    }

    public virtual void UnfreezeAllPlayer()
    {
        if (!MatchNetwork.IsOnline)
        {
            UnfreezeAllPlayerRPC();
            return;
        }
        if (Client is { IsMasterClient: true }) View?.RPC(nameof(UnfreezeAllPlayerRPC), RpcTarget.AllViaServer);
    }

    public virtual void FreezePlayer(int photonId)
    {
        if (!MatchNetwork.IsOnline)
        {
            FreezePlayerRPC(photonId);
            return;
        }
        if (Client is { IsMasterClient: true }) View?.RPC(nameof(FreezePlayerRPC), RpcTarget.AllViaServer, photonId);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void FreezeAllPlayerRPC()
    {
        foreach (var c in Players)
            if (c.IsAlive()) Freeze(c);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void UnfreezeAllPlayerRPC()
    {
        foreach (var c in Players)
            if (c.IsAlive()) Unfreeze(c);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void FreezePlayerRPC(int photonId)
    {
        var target = Client?.FindView(photonId)?.GetComponent<Character>();
        if (target is null) return;
        Log.Info("Freeze player : " + target.GameObject.Name);
        Freeze(target);
    }

    /// <summary>No walking and no jumping, held as the freeze's own reason.</summary>
    public static void Freeze(Character character)
    {
        var locks = MovementLocks.For(character);
        locks.HoldMovement(MovementLockReason.Freeze);
        locks.HoldJump(MovementLockReason.Freeze);
    }

    public static void Unfreeze(Character character)
    {
        var locks = MovementLocks.For(character);
        locks.ReleaseMovement(MovementLockReason.Freeze);
        locks.ReleaseJump(MovementLockReason.Freeze);
    }

    public static bool IsFrozen(Character character)
        => (MovementLocks.For(character).MovementHolds & MovementLockReason.Freeze) != 0;

    // One device ------------------------------------------------------------------

    /// <summary>
    /// The one-device set-up: a copy of each stored character with its player id. A seat stored with the id
    /// <see cref="AICharacterType"/> is an empty seat, played by a bot.
    /// </summary>
    public virtual void InstantiatePlayerOffline()
    {
        var game = GameManagerRemake.InstanceRemake;
        if (game.multiStoredCharacter.Count < 2) return;
        for (int i = 0; i < game.multiStoredCharacter.Count; i++)
        {
            var stored = game.multiStoredCharacter[i];
            string id = i < game.playersID.Count ? game.playersID[i] : "Player" + (i + 1);
            bool bot = id == AICharacterType;
            if (bot) id = "Player" + (i + 1);
            SetPlayerId(stored, id);
            var copy = Objects.Instantiate(PlayerPrefabsFolder + stored.GameObject.Name, Vector3.Zero);
            if (copy is null) continue;
            copy.Name = stored.GameObject.Name;
            if (copy.GetComponent<Character>() is not { } character) continue;
            SetPlayerId(character, id);
            if (bot) character.CharacterType = Character.CharacterTypes.AI;
        }
        _charSelectPlayer = Objects.FindGameObjectsWithTag("Player").ToArray();
        foreach (var go in _charSelectPlayer)
            if (go.GetComponent<Character>() is { } c && !Players.Contains(c)) Players.Add(c);
    }

    /// <summary>
    /// The offline match start: the one-device characters are recorded, spawned, frozen and started by calling
    /// the handlers directly, as the one client is both master and every member.
    /// </summary>
    public virtual void StartLocalMatch()
    {
        if (MatchNetwork.IsOnline || _hasInitializeLevel) return;
        // A local match left before its results were shown must not add its players to this one's.
        GameManagerRemake.InstanceRemake.ClearPlayerGameplayData();
        InstantiatePlayerOffline();
        var recorded = new List<Character>(Players);
        Players.Clear();
        for (int i = 0; i < recorded.Count; i++)
        {
            var c = recorded[i];
            string name = c.GameObject.Name;
            AddPlayers(c, name, DataManager.GetCharacterCostumeId(name) ?? string.Empty, DataManager.GetSelectedPodium() ?? string.Empty,
                DataManager.GetSelectedScoreboard() ?? string.Empty, DataManager.GetSelectedAvatar() ?? string.Empty,
                DataManager.GetSelectedAvatarFrame() ?? string.Empty, c.CharacterType == Character.CharacterTypes.AI ? AICharacterType : PlayerCharacterType, i + 1);
        }
        _hasInitializeLevel = true;
        InitializeLevel();
    }
}
