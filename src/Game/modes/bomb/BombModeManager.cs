using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb mode's rules: one bomb at a time goes to a random living player; its carrier dies when it goes off;
/// the last one alive wins the round and a survive point, and two points win the match. The room master decides
/// every holder, countdown, death and point; every client runs the countdowns and the round check itself.
/// </summary>
public class BombModeManager : ModeManager, IBombMode
{
    public const string GameRankScene = "Game Rank";

    /// <summary>Raised on the master each time a new bomb is handed out.</summary>
    public static event Action? OnSpawnBomb;

    public int _bombMinDuration = 15;

    /// <summary>Exclusive: a bomb lasts 15 to 19 s.</summary>
    public int _bombMaxDuration = 20;

    public int _winPoint = 2;

    public int _currentWin;

    public int _currentCountdown;

    public Character? _playerWithBomb;

    private Transition.TransitionComplete? onOpening, onClosing;
    private Action? onStart, onCheckExplode, onIntroComplete, onResetStatus;
    private bool subscribed;
    private bool introComplete;

    // A survivor whose point only a master may give, and no master has given yet (this client is not the master).
    private CharacterActionCounter? pointOwed;
    private int pointOwedFrom;

    /// <summary>The bombs' looks listen here for a new bomb; raised with <see cref="OnSpawnBomb"/>.</summary>
    public event Action? BombSpawned;

    protected NetworkView? View => GetComponent<NetworkView>();

    // Set up at wake: an offline arena starts its match in the first frame, before this component's start.
    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Bomb)
        {
            Enabled = false;
            return;
        }
        Initialization();
        SubscribeEvent();
        // At wake, not start: the offline match starts before this component's start.
        Ai.AIManager.AddTo<Ai.AIBombManager>(GameObject);
    }

    protected override void Start()
    {
        base.Start();
        if (currentMode != GameMode.Modes.Bomb) Enabled = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (currentMode == GameMode.Modes.Bomb) UnsubsribeEvent();
    }

    public override void SubscribeEvent()
    {
        if (subscribed) return;
        subscribed = true;
        Log.Info("Subscribe bomb mode event");
        Transition.OnOpeningTransitionComplete += onOpening ??= () => { if (Runtime == EngineRuntime.Current) OnOpeningTransitionComplete(); };
        Transition.OnClosingTransitionComplete += onClosing ??= () => { if (Runtime == EngineRuntime.Current) OnClosingTransitionComplete(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart ??= Here(OnStartOnlineMultiplayer);
        BombStomp.OnCompleteCheckExplode += onCheckExplode ??= Here(OnCompleteCheckExplode);
        LevelIntroAndOutro.OnLevelIntroComplete += onIntroComplete ??= Here(OnLevelIntroComplete);
    }

    public override void UnsubsribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        Log.Info("Unsubscribe bomb mode event");
        Transition.OnOpeningTransitionComplete -= onOpening;
        Transition.OnClosingTransitionComplete -= onClosing;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        BombStomp.OnCompleteCheckExplode -= onCheckExplode;
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntroComplete;
    }

    // The events are process-wide and a test's clients share the process: each answers only its own.
    private Action Here(Action handler) => () =>
    {
        if (Runtime == EngineRuntime.Current) handler();
    };

    public void OnStartOnlineMultiplayer()
    {
        if (!MatchNetwork.IsOnline)
        {
            OnStartOnlineMultiplayerBombRpc();
            return;
        }
        if (MatchNetwork.IsMasterClient(View)) View?.RPC(nameof(OnStartOnlineMultiplayerBombRpc), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerBombRpc()
    {
        if (multiplayerLevelManager is not null) SetPlayers(new List<Character>(multiplayerLevelManager.Players));
        InitializeMode();
    }

    public override void InitializeMode()
    {
        foreach (var player in players)
        {
            if (!player.IsAlive()) continue;
            var stomp = player.GetComponent<BombStomp>();
            if (stomp is not null) stomp.Enabled = true;
            player.GetComponent<NetworkView>()?.FindObservables();
        }
        Log.Info("Initialize Bomb mode");
    }

    public void OnOpeningTransitionComplete() => roundComplete = false;

    /// <summary>The round's intro has played: the master lets everyone move and hands out the bomb.</summary>
    public virtual void OnLevelIntroComplete()
    {
        introComplete = true;
        GetComponent<Ai.AIManager>()?.OnLevelIntroComplete();
        if (!MatchNetwork.IsMasterClient(View)) return;
        multiplayerLevelManager?.UnfreezeAllPlayer();
        AddBombToPlayer();
    }

    public void OnClosingTransitionComplete()
    {
        if (modeComplete)
        {
            ResultsSceneLoad.Load(Runtime);
            return;
        }
        RoundComplete();
    }

    /// <summary>Everyone back, unhurt and frozen at the spawn points for the next round.</summary>
    public void RoundComplete()
    {
        introComplete = false;
        pointOwed = null;
        foreach (var player in players)
            if (player.IsAlive()) player.GameObject.SetActive(true);
        foreach (var player in players)
        {
            if (!player.IsAlive()) continue;
            player.GetComponent<CharacterStatusEffect>()?.ResetStatus(onResetStatus ??= OnResetStatus);
            // The last round's survivor may still be counted as a carrier here; nobody is at the new start.
            var stomp = player.GetComponent<BombStomp>();
            if (stomp is { HasBomb: true } && MatchNetwork.IsMasterClient(View)) stomp.StopBomb();
        }
        // Only the master's placement is heard; the others would only send a call that is dropped.
        if (MatchNetwork.IsMasterClient(View)) multiplayerLevelManager?.SpawnCharacter();
        // After the placement, which puts a character back as new and so would drop a freeze made before it.
        multiplayerLevelManager?.FreezeAllPlayer();
    }

    public void OnResetStatus()
    {
        foreach (var player in players)
            if (player.IsAlive()) player.CharacterAnimator?.SetBool("GotHit", false);
    }

    public void OnCompleteCheckExplode()
    {
        CheckModeIsComplete();
        if (MatchNetwork.IsMasterClient(View) && !roundComplete) AddBombToPlayer();
    }

    public virtual void AddBombToPlayer()
    {
        if (IsBombCanSpawn()) SpawnBomb();
    }

    /// <summary>Not one alive, and no alive player carries a bomb.</summary>
    public bool IsBombCanSpawn()
    {
        int alive = 0;
        foreach (var player in players)
        {
            if (!IsAlivePlayer(player)) continue;
            alive++;
            if (player.GetComponent<BombStomp>() is { HasBomb: true }) return false;
        }
        return alive != 1;
    }

    /// <summary>The master draws the carrier among the living and present, and its countdown.</summary>
    public void SpawnBomb()
    {
        // Only a carrier that is there: a drawn absent one would leave the round with no bomb for good.
        var candidates = bombCandidates;
        candidates.Clear();
        foreach (var player in players)
            if (IsAlivePlayer(player) && player.GameObject.ActiveInHierarchy && player.GetComponent<BombStomp>() is not null) candidates.Add(player);
        if (candidates.Count == 0) return;
        var drawn = candidates[Runtime.Random.Range(0, candidates.Count)];
        _playerWithBomb = drawn;
        SetCurrentCountdown(Runtime.Random.Range(_bombMinDuration, _bombMaxDuration));
        OnSpawnBomb?.Invoke();
        BombSpawned?.Invoke();
        candidates.Clear();
        drawn.GetComponent<BombStomp>()!.StartBomb();
        StopOtherPlayerBomb();
    }

    // Reused at every draw.
    private readonly List<Character> bombCandidates = new();

    public void StopOtherPlayerBomb()
    {
        foreach (var player in players)
        {
            if (!player.IsAlive() || player == _playerWithBomb) continue;
            player.GetComponent<BombStomp>()?.StopBomb();
        }
    }

    public int GetCurrentCountdown() => _currentCountdown;

    public int GetWinPoint() => _winPoint;

    public virtual int GetCurrentWin() => _currentWin;

    public void SetCurrentCountdown(int countdown)
    {
        if (!MatchNetwork.IsOnline)
        {
            SetCurrentCountdownRpc(countdown);
            return;
        }
        if (MatchNetwork.IsMasterClient(View)) View?.RPC(nameof(SetCurrentCountdownRpc), RpcTarget.AllViaServer, countdown);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SetCurrentCountdownRpc(int countdown) => _currentCountdown = countdown;

    public override void CheckModeIsComplete()
    {
        Log.Info("Check mode is complete");
        if (roundComplete || modeComplete) return;
        PruneGone();
        Character? survivor = null;
        int alive = 0;
        foreach (var player in players)
        {
            if (!IsAlivePlayer(player)) continue;
            alive++;
            survivor = player;
        }
        if (Log.Enabled) Log.Info("Still alive : " + alive);
        if (alive == 0 && players.Count > 0)
        {
            EndRoundWithoutSurvivor();
            return;
        }
        if (alive != 1 || survivor is null) return;
        survivor.GetComponent<BombStomp>()?.StopBomb();
        var counter = survivor.GetComponent<CharacterActionCounter>();
        _currentWin = counter?.GetSurvivePointCounter() ?? 0;
        if (!MatchNetwork.IsOnline) MultiplayerLevelManagerRemake.Freeze(survivor);
        else if (survivor.GetComponent<NetworkView>() is { } view) multiplayerLevelManager?.FreezePlayer(view.ViewId);
        bool master = MatchNetwork.IsMasterClient(View);
        if (!master && counter is not null)
        {
            pointOwed = counter;
            pointOwedFrom = _currentWin;
        }
        if (players.Count == 1 || _winPoint == _currentWin + 1)
        {
            if (master) counter?.IncreaseSurvivePointCounter();
            modeComplete = true;
            roundComplete = true;
            TriggerEventModeComplete();
            Log.Info("Game Ended");
            return;
        }
        if (Log.Enabled) Log.Info("Winner is " + survivor.GameObject.Name);
        if (master) counter?.IncreaseSurvivePointCounter();
        roundComplete = true;
        TriggerEventRoundComplete();
        Log.Info("Bomb Round Complete");
    }

    // The last two went off together: nobody survived, so nobody scores, and the next round still comes.
    private void EndRoundWithoutSurvivor()
    {
        roundComplete = true;
        if (players.Count == 1)
        {
            modeComplete = true;
            TriggerEventModeComplete();
            Log.Info("Game Ended");
            return;
        }
        TriggerEventRoundComplete();
        Log.Info("Bomb Round Complete");
    }

    // A character whose object is already gone can never die or win: it must not hold a round open.
    private void PruneGone() => players.RemoveAll(p => !p.IsAlive() || p.GameObject.IsDestroyed);

    private static bool IsAlivePlayer(Character player)
        => player.IsAlive() && !player.GameObject.IsDestroyed && player.ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead;

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        base.OnPlayerLeftRoom(otherPlayer);
        CheckModeIsComplete();
        if (!roundComplete && introComplete && MatchNetwork.IsMasterClient(View)) AddBombToPlayer();
    }

    /// <summary>A new master takes over what only the master decides: a bomb that went off unannounced, or a missing bomb.</summary>
    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (!MatchNetwork.IsMasterClient(View)) return;
        // The round's point, when the old master left before giving it.
        if (pointOwed.IsAlive() && pointOwed.GetSurvivePointCounter() == pointOwedFrom) pointOwed.IncreaseSurvivePointCounter();
        pointOwed = null;
        if (modeComplete || roundComplete) return;
        foreach (var player in players)
        {
            if (!IsAlivePlayer(player) || player.GetComponent<BombStomp>() is not { HasBomb: true } stomp) continue;
            if (stomp._hopBomb is { IsCountingDown: false }) stomp.OnBombExplode();
        }
        if (introComplete) AddBombToPlayer();
    }
}
