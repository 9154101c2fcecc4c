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
        if (currentMode != GameMode.Modes.Chest)
        {
            Enabled = false;
            return;
        }
        foreach (var trophy in Objects.FindObjectsOfType<TrophyController>()) TrophyAppeared(trophy);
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

    // The trophies out in the arena, in the order they appeared; they announce themselves, so the per-frame
    // checks walk no scene and allocate nothing.
    private readonly List<TrophyController> trophies = new();

    /// <summary>A trophy became active in the arena.</summary>
    public void TrophyAppeared(TrophyController trophy)
    {
        if (!trophies.Contains(trophy)) trophies.Add(trophy);
    }

    /// <summary>A trophy was disabled or destroyed.</summary>
    public void TrophyGone(TrophyController trophy) => trophies.Remove(trophy);

    /// <summary>One trophy at a time: the first found stays, any other goes.</summary>
    public virtual void TrophySpawnCheck()
    {
        for (int i = trophies.Count - 1; i >= 0; i--)
            if (!trophies[i].IsAlive() || !trophies[i].Enabled || !trophies[i].GameObject.ActiveInHierarchy) trophies.RemoveAt(i);
        if (trophies.Count == 0)
        {
            _trophy = null;
            return;
        }
        if (_trophy is not null && _trophy.IsDestroyed) _trophy = null;
        _trophy ??= trophies[0].GameObject;
        for (int i = 0; i < trophies.Count; i++)
            if (trophies[i].GameObject != _trophy) RemoveTrophy(trophies[i].GameObject);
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

    /// <summary>One holder at a time: the first player found holding keeps the trophy, any other loses it.</summary>
    public virtual void TrophyPlayerCheck()
    {
        _playerHasTrophy = null;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (!player.IsAlive() || !player.GameObject.ActiveInHierarchy) continue;
            var stomp = player.GetComponent<ChestStomp>();
            if (stomp is null || !stomp.Enabled || !stomp.HasTrophy) continue;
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
