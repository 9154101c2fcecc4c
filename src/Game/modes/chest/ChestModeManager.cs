using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The chest mode's rules: one chest, one trophy and one holder at a time; a new chest whenever neither a
/// trophy nor a holder is left; the match ends at the third grail point of anyone, or with one player left.
/// The room master places chests and gives the points; every client runs these checks on what it has received.
/// </summary>
public class ChestModeManager : ModeManager, IChestMode
{
    public const string GameRankScene = "Game Rank";

    public int maxGrailPoint = 3;

    public ChestSpawner? chestSpawner;

    protected GameObject? _trophy;

    protected ChestStomp? _playerHasTrophy;

    private Transition.TransitionComplete? onClosing;
    private Action? onStart, onPointChange, onIntroComplete;
    private bool subscribed;

    public int MaxGrailPoint => maxGrailPoint;

    /// <summary>The trophy in the arena, or none.</summary>
    public GameObject? Trophy => _trophy;

    /// <summary>The character holding the trophy, or none.</summary>
    public ChestStomp? PlayerHasTrophy => _playerHasTrophy;

    protected NetworkView? View => GetComponent<NetworkView>();

    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Chest)
        {
            Enabled = false;
            return;
        }
        Initialization();
        SubscribeEvent();
        Ai.AIManager.AddTo<Ai.AIChestManager>(GameObject);
    }

    protected override void Start()
    {
        base.Start();
        if (currentMode != GameMode.Modes.Chest) Enabled = false;
    }

    public override void Initialization()
    {
        base.Initialization();
        chestSpawner ??= Objects.FindObjectOfType<ChestSpawner>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (currentMode == GameMode.Modes.Chest) UnsubsribeEvent();
    }

    public override void SubscribeEvent()
    {
        if (subscribed) return;
        subscribed = true;
        Log.Info("Subscribe chest mode event");
        Transition.OnClosingTransitionComplete += onClosing ??= () => { if (Runtime == EngineRuntime.Current) OnClosingTransitionComplete(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart ??= () => { if (Runtime == EngineRuntime.Current) OnStartOnlineMultiplayer(); };
        CharacterActionCounter.OnPointCounterChange += onPointChange ??= () => { if (Runtime == EngineRuntime.Current) CheckModeIsComplete(); };
        LevelIntroAndOutro.OnLevelIntroComplete += onIntroComplete ??= () => { if (Runtime == EngineRuntime.Current) OnLevelIntroComplete(); };
    }

    public override void UnsubsribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        Log.Info("Unsubscribe chest mode event");
        Transition.OnClosingTransitionComplete -= onClosing;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        CharacterActionCounter.OnPointCounterChange -= onPointChange;
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntroComplete;
    }

    public void OnStartOnlineMultiplayer()
    {
        if (!MatchNetwork.IsOnline)
        {
            OnStartOnlineMultiplayerChestRpc();
            return;
        }
        if (MatchNetwork.IsMasterClient(View)) View?.RPC(nameof(OnStartOnlineMultiplayerChestRpc), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerChestRpc()
    {
        if (multiplayerLevelManager is not null) SetPlayers(new List<Character>(multiplayerLevelManager.Players));
        InitializeMode();
    }

    public override void InitializeMode()
    {
        foreach (var player in players)
        {
            if (!player.IsAlive()) continue;
            var stomp = player.GetComponent<ChestStomp>();
            if (stomp is not null) stomp.Enabled = true;
            player.GetComponent<NetworkView>()?.FindObservables();
        }
        Log.Info("Initialize Chest mode");
    }

    /// <summary>The intro has played: the master opens the chest drops everywhere and lets everyone move.</summary>
    public virtual void OnLevelIntroComplete()
    {
        GetComponent<Ai.AIManager>()?.OnLevelIntroComplete();
        if (!MatchNetwork.IsOnline) ChestModeReadyRPC();
        else if (MatchNetwork.IsMasterClient(View)) View?.RPC(nameof(ChestModeReadyRPC), RpcTarget.AllViaServer);
        else return;
        multiplayerLevelManager?.UnfreezeAllPlayer();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void ChestModeReadyRPC()
    {
        if (chestSpawner is not null) chestSpawner.canSpawn = true;
    }

    public void OnClosingTransitionComplete()
    {
        if (modeComplete) ResultsSceneLoad.Load(Runtime);
    }

    protected override void Update()
    {
        if (modeComplete) return;
        TrophySpawnCheck();
        TrophyPlayerCheck();
        if (_trophy is null && _playerHasTrophy is null) chestSpawner?.SpawnChest();
    }

    /// <summary>One trophy at a time: the first found stays, any other goes.</summary>
    public virtual void TrophySpawnCheck()
    {
        var trophies = Objects.FindObjectsOfType<TrophyController>();
        if (trophies.Count == 0)
        {
            _trophy = null;
            return;
        }
        if (_trophy is not null && _trophy.IsDestroyed) _trophy = null;
        _trophy ??= trophies[0].GameObject;
        foreach (var trophy in trophies)
            if (trophy.GameObject != _trophy) RemoveTrophy(trophy.GameObject);
    }

    // Online the trophy is a room object, which only the master takes out of the room.
    private void RemoveTrophy(GameObject trophy)
    {
        if (!MatchNetwork.IsOnline)
        {
            Objects.Destroy(trophy);
            return;
        }
        var client = NetworkClient.Of(Runtime);
        if (client is { IsMasterClient: true }) client.Destroy(trophy);
    }

    /// <summary>One holder at a time: the first found keeps the trophy, any other loses it.</summary>
    public virtual void TrophyPlayerCheck()
    {
        _playerHasTrophy = null;
        foreach (var stomp in Objects.FindObjectsOfType<ChestStomp>())
        {
            if (!stomp.HasTrophy) continue;
            if (_playerHasTrophy is null) _playerHasTrophy = stomp;
            else stomp.StopChestCoroutine();
        }
    }

    public override void CheckModeIsComplete()
    {
        if (modeComplete) return;
        if (players.Count != 1 && !AnyReachedMaxGrailPoint()) return;
        Log.Info("Chest mode is complete");
        multiplayerLevelManager?.FreezeAllPlayer();
        modeComplete = true;
        TriggerEventModeComplete();
    }

    private bool AnyReachedMaxGrailPoint()
    {
        foreach (var player in players)
            if (player.IsAlive() && player.GetComponent<CharacterActionCounter>() is { } counter && counter.GetGrailPointCounter() >= maxGrailPoint) return true;
        return false;
    }

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        base.OnPlayerLeftRoom(otherPlayer);
        CheckModeIsComplete();
    }
}
