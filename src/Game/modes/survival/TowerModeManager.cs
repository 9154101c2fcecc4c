using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The survival rules: three lives each, challenges instead of player hits, a respawn 3 s after each lost life
/// and the end once fewer than two have lives. The room master decides every hit and respawn and announces
/// it; every client applies the announced hits to its own counters, so all reach the same lives and the same end.
/// </summary>
public class TowerModeManager : ModeManager, ISurvivalMode
{
    public const float RespawnDelay = 3f;
    public const string ResultsScene = "Game Rank";

    protected int maxHealth = 3;
    protected EnviromentalChallengeSpawnManager? _challengeSpawnManager;
    protected TowerModeGameComponent? _gameComponent;
    protected List<CharacterRemake> _playerList = new();

    /// <summary>Scene setting: the marker a chased character carries over its head.</summary>
    public Func<GameObject>? targetMarker;

    /// <summary>Raised on every client after a hit has been applied: view id and challenge type.</summary>
    public static event Action<int, string>? OnPlayerDeath;

    public event Action<CharacterRemake, string>? PlayerDeath;

    // Characters waiting for their respawn, on every client, so a new master can finish them. Both lists
    // hold an arena's players from the start, so the first death of a match does not grow them.
    private readonly List<CharacterRemake> pendingRespawns = new(LevelMap.MaxPlayers);
    // The master's respawn waits, polled each frame: a routine per death would allocate.
    private readonly List<RespawnWait> respawnWaits = new(LevelMap.MaxPlayers);
    private Action? onStart, onIntroComplete, onCounterChange;
    private Transition.TransitionComplete? onClosing;
    private bool subscribed, started, ready;

    public int MaxHealth => maxHealth;

    public bool Started => started;

    public IReadOnlyList<CharacterRemake> PendingRespawns => pendingRespawns;

    public EnviromentalChallengeSpawnManager? ChallengeSpawnManager => _challengeSpawnManager;

    private bool IsMaster => SurvivalNetwork.IsMaster(Runtime);

    private bool IsOnline => SurvivalNetwork.IsOnline(Runtime);

    public override void Initialization()
    {
        base.Initialization();
        _challengeSpawnManager = Objects.FindObjectOfType<EnviromentalChallengeSpawnManager>(includeInactive: true);
        _gameComponent = Objects.FindObjectOfType<TowerModeGameComponent>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (GameManagerRemake.SelectedMode != GameMode.Modes.Survival)
        {
            Enabled = false;
            return;
        }
        SubscribeEvent();
        Ai.AIManager.AddTo<Ai.AISurvivalManager>(GameObject);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnsubsribeEvent();
        // Disabling ends the waits, as it ends a behaviour's routines.
        respawnWaits.Clear();
    }

    protected override void Start()
    {
        base.Start();
        if (currentMode != GameMode.Modes.Survival)
        {
            Enabled = false;
            return;
        }
        // The scene's other objects are built after this one.
        if (_challengeSpawnManager is null || _gameComponent is null) Initialization();
    }

    protected override void Update() => CheckModeIsComplete();

    // Polled after the routines run, where the respawn routine would have resumed.
    protected override void LateUpdate()
    {
        for (int i = 0; i < respawnWaits.Count; i++)
        {
            var wait = respawnWaits[i];
            if (!wait.Due.Poll(Runtime.Time))
            {
                respawnWaits[i] = wait;
                continue;
            }
            respawnWaits.RemoveAt(i--);
            FinishRespawnWait(wait.Player, wait.Idx);
        }
    }

    public override void SubscribeEvent()
    {
        if (subscribed) return;
        // Static events reach every runtime of the process; each client answers only its own.
        onStart ??= () => { if (Runtime == EngineRuntime.Current) OnStartOnlineMultiplayer(); };
        onCounterChange ??= () => { if (Runtime == EngineRuntime.Current) CheckModeIsComplete(); };
        onClosing ??= () => { if (Runtime == EngineRuntime.Current) OnClosingTransitionComplete(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
        CharacterActionCounter.OnPointCounterChange += onCounterChange;
        Transition.OnClosingTransitionComplete += onClosing;
        onIntroComplete ??= () => { if (Runtime == EngineRuntime.Current) OnLevelIntroComplete(); };
        LevelIntroAndOutro.OnLevelIntroComplete += onIntroComplete;
        subscribed = true;
    }

    public override void UnsubsribeEvent()
    {
        if (!subscribed) return;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        CharacterActionCounter.OnPointCounterChange -= onCounterChange;
        Transition.OnClosingTransitionComplete -= onClosing;
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntroComplete;
        subscribed = false;
    }

    /// <summary>Raised on the master only: it starts the mode on every client, late joiners included.</summary>
    private void OnStartOnlineMultiplayer()
    {
        if (!IsOnline)
        {
            OnStartOnlineMultiplayerRpc();
            return;
        }
        if (IsMaster) NetworkView?.RPC(nameof(OnStartOnlineMultiplayerRpc), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerRpc()
    {
        if (started) return;
        if (multiplayerLevelManager is null) Initialization();
        players = multiplayerLevelManager is null ? new List<Character>() : new List<Character>(multiplayerLevelManager.Players);
        started = true;
        InitializeMode();
    }

    public override void InitializeMode()
    {
        _playerList = new List<CharacterRemake>();
        foreach (var character in players)
        {
            if (character is not CharacterRemake player || !player.IsAlive()) continue;
            TowerStomp.Equip(player, targetMarker);
            player.GetComponent<NetworkView>()?.FindObservables();
            player.GetComponent<CharacterActionCounter>()?.SetTowerHealthCounter(maxHealth);
            Log.Info("xxx tower player init : " + player.GameObject.Name);
        }
        _challengeSpawnManager ??= Objects.FindObjectOfType<EnviromentalChallengeSpawnManager>(includeInactive: true);
        _challengeSpawnManager?.CreateRandomChallengeList();
    }

    /// <summary>The intro is over: the master starts the challenges everywhere and lets everyone move.</summary>
    public virtual void OnLevelIntroComplete()
    {
        if (!started || modeComplete || !IsMaster) return;
        GetComponent<Ai.AIManager>()?.OnLevelIntroComplete();
        if (IsOnline) NetworkView?.RPC(nameof(SurvivalModeReadyRPC), RpcTarget.AllViaServer);
        else SurvivalModeReadyRPC();
        multiplayerLevelManager?.UnfreezeAllPlayer();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SurvivalModeReadyRPC()
    {
        if (ready || modeComplete) return;
        ready = true;
        // Every client runs the growth and the loop, so a new master carries on where the old one stopped.
        foreach (var manager in Objects.FindObjectsOfType<EnvironmentChallengeManager>(includeInactive: true))
            manager.OnLevelIntroComplete();
        if (_challengeSpawnManager is null) return;
        _challengeSpawnManager.Enabled = true;
        _challengeSpawnManager.EnableContinuosSpawn();
    }

    /// <summary>
    /// A challenge touched this player. The master alone decides: a player already invulnerable (hit this
    /// frame, respawning, or at the end) is not hit again, so two challenges at once cost one life.
    /// </summary>
    public void DamagePlayer(CharacterRemake player, string challengeType)
    {
        if (!IsMaster || !started || modeComplete || !player.IsAlive() || !players.Contains(player)) return;
        var health = player.CharacterHealth;
        if (health is null || health.Invulnerable) return;
        // Marked at the decision, not at the echo: a second contact before the echo must not count.
        health.Invulnerable = true;
        if (IsOnline) NetworkView?.RPC(nameof(DamagePlayerRPC), RpcTarget.AllViaServer, SurvivalNetwork.ViewIdOf(player.GameObject), challengeType);
        else ApplyHit(player, challengeType);
    }

    // Applied as announced: a client whose copy still flickers from its respawn must not skip the master's hit.
    [NetworkRpc(RpcSender.MasterClient)]
    public void DamagePlayerRPC(int viewId, string challengeType)
    {
        var player = GetPlayerByViewID(viewId);
        if (player is not null) ApplyHit(player, challengeType);
    }

    private void ApplyHit(CharacterRemake player, string challengeType)
    {
        if (player.CharacterHealth is not { } health) return;
        health.Invulnerable = true;
        var counter = player.GetComponent<CharacterActionCounter>();
        counter?.DecreaseTowerHealthCounter();
        health.Kill();
        player.GameObject.SetActive(false);
        OnPlayerDeath?.Invoke(SurvivalNetwork.ViewIdOf(player.GameObject), challengeType);
        PlayerDeath?.Invoke(player, challengeType);
        Log.Info(">>> Spawn Death SFX");
        if (counter is null || counter.GetTowerHealthCounter() <= 0) return;
        player.GetComponent<TowerStomp>()?.RemoveParalyzeStatus();
        if (!pendingRespawns.Contains(player)) pendingRespawns.Add(player);
        RespawnPlayer(player);
    }

    public CharacterRemake? GetPlayerByViewID(int viewId)
    {
        for (int i = 0; i < players.Count; i++)
            if (players[i] is CharacterRemake player && player.IsAlive() && SurvivalNetwork.ViewIdOf(player.GameObject) == viewId) return player;
        return null;
    }

    /// <summary>On the master: the player comes back at a random respawn point after <see cref="RespawnDelay"/>.</summary>
    public void RespawnPlayer(CharacterRemake player)
    {
        if (!IsMaster) return;
        StartRespawnWait(player);
    }

    private void StartRespawnWait(CharacterRemake player)
    {
        _gameComponent ??= Objects.FindObjectOfType<TowerModeGameComponent>(includeInactive: true);
        int idx = _gameComponent?.GetRandomRespawnPointIdx() ?? 0;
        // A second wait for the same player could only repeat the first one's respawn, which ends sooner.
        for (int i = 0; i < respawnWaits.Count; i++)
            if (respawnWaits[i].Player == player) return;
        var wait = new RespawnWait { Player = player, Idx = idx };
        wait.Due.Start(Runtime.Time, RespawnDelay);
        respawnWaits.Add(wait);
    }

    private void FinishRespawnWait(CharacterRemake player, int idx)
    {
        // A master that took over meanwhile sends its own; the pending entry says it is still due.
        if (!IsMaster || !pendingRespawns.Contains(player)) return;
        if (IsOnline) NetworkView?.RPC(nameof(RespawnPlayerRPC), RpcTarget.AllViaServer, SurvivalNetwork.ViewIdOf(player.GameObject), idx);
        else Respawn(player, idx);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void RespawnPlayerRPC(int viewId, int idx)
    {
        var player = GetPlayerByViewID(viewId);
        if (player is not null) Respawn(player, idx);
    }

    private void Respawn(CharacterRemake player, int idx)
    {
        if (!pendingRespawns.Remove(player)) return;
        _gameComponent ??= Objects.FindObjectOfType<TowerModeGameComponent>(includeInactive: true);
        var point = _gameComponent?.GetSpawnPointByIdx(idx);
        if (point is null) return;
        if (Log.Enabled) Log.Info("xxx tower death respawn : " + player.GameObject.Name);
        player.TowerModeRespawnAt(point, Character.FacingDirections.Right);
        // Online the owner's reposition call runs the flicker; offline nothing else would end the invulnerability.
        if (!IsOnline) player.StartInvulnerable(TowerStomp.RespawnInvulnerableSeconds);
        // The match may have ended during the wait: the respawn releases the freeze, so it is held again.
        if (modeComplete) MultiplayerLevelManagerRemake.Freeze(player);
    }

    public override void CheckModeIsComplete()
    {
        if (modeComplete || !started) return;
        int alive = 0;
        for (int i = 0; i < players.Count; i++)
        {
            var counter = players[i].IsAlive() ? players[i].GetComponent<CharacterActionCounter>() : null;
            if (counter is not null && counter.GetTowerHealthCounter() > 0) alive++;
        }
        if (alive >= 2) return;
        modeComplete = true;
        multiplayerLevelManager?.FreezeAllPlayer();
        _challengeSpawnManager?.DisableContinuousSpawn();
        for (int i = 0; i < players.Count; i++)
            if (players[i].IsAlive() && players[i].GetComponent<CharacterHealth>() is { } health) health.Invulnerable = true;
        Log.Info("xxx tower mode complete");
        TriggerEventModeComplete();
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        base.OnPlayerLeftRoom(otherPlayer);
        CheckModeIsComplete();
    }

    /// <summary>The new master finishes the respawns the old one was waiting on.</summary>
    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (!IsMaster || modeComplete) return;
        for (int i = 0; i < pendingRespawns.Count; i++)
            StartRespawnWait(pendingRespawns[i]);
    }

    /// <summary>The closing curtain after the match: the results scene, for the whole room.</summary>
    public virtual void OnClosingTransitionComplete()
    {
        if (modeComplete) ResultsSceneLoad.Load(Runtime);
    }

    private struct RespawnWait
    {
        public CharacterRemake Player;
        public int Idx;
        public Deadline Due;
    }
}
