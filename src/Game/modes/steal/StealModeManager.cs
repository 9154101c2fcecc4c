/*
 * Runs one client's side of a steal match, from equipping the players to recording their points.
 * The start call copies the player list, equips each character and opens the checks; the end of
 * the level intro then starts the StealClock, and Update tests for the end until it comes.
 * NameSystem's events do not touch the clock directly: the master answers them with a call that
 * comes back to every client, and that call switches the clock. Offline the same Rpc methods are
 * called directly, so both cases share one path. An intro that ends before the start call has been
 * handled is ignored.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The steal-the-letters rules. Every client runs the match clock, the short countdown and the end test on
/// the state it has received; the room master announces name completions and breaks and the points, and a
/// master who takes over announces whatever the last one left unsaid.
/// </summary>
public class StealModeManager : ModeManager, IStealModeManager
{
    public const string RankScene = "Game Rank";

    public float _playTime = 60f;
    public float _completeNameTime = 5f;

    /// <summary>Scene wiring: gives a character its name and the steal stomp when the match starts.</summary>
    public Action<Character>? equipPlayer;

    /// <summary>
    /// Null until InitializeMode has run, so everything that reads it has a fallback or returns
    /// early.
    /// </summary>
    protected StealClock? _clock;
    /// <summary>
    /// True from InitializeMode until the match ends; it gates Update, the intro handler and the
    /// announcing of name events.
    /// </summary>
    protected bool _startCheckModeIsComplete;
    protected bool _clockStarted;
    protected WordTileSpawner? _wordlTileSpawner;
    protected NetworkView? _photonView;

    /// <summary>
    /// Kept in fields because -= removes a handler only when given an equal delegate; a lambda
    /// written anew at unsubscribing would leave the old one attached to the static events.
    /// </summary>
    private Action? onStart, onIntroComplete, onNameComplete, onNameErased;
    private Transition.TransitionComplete? onClosing;
    private bool subscribed;

    /// <summary>The only complete name left the room.</summary>
    public event Action? OnPlayerCompleteNameLeft;

    /// <summary>The short countdown started.</summary>
    public event Action? OnPlayerNameComplete;

    /// <summary>The match clock resumed.</summary>
    public event Action? OnPlayerNameCompleteErased;

    public event Action? OnPlayerLeft;

    public bool IsNameCompleteCountdown => _clock?.IsNameCompleteCountdown ?? false;

    public bool ChecksRunning => _startCheckModeIsComplete;

    /// <summary>
    /// Without a NetworkView the mode plays by the offline path even in a room, since there is
    /// nothing to send calls through.
    /// </summary>
    private bool IsOnline => MatchNetwork.IsOnline && _photonView is not null;

    /// <summary>
    /// Offline counts as master, so the same guards let a local match decide everything itself.
    /// </summary>
    private bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(_photonView);

    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Steal)
        {
            Enabled = false;
            return;
        }
        Initialization();
        Ai.AIManager.AddTo<Ai.AIStealManager>(GameObject);
    }

    protected override void Start() => currentMode = GameManagerRemake.SelectedMode;

    public override void Initialization()
    {
        base.Initialization();
        _photonView = GetComponent<NetworkView>();
        _wordlTileSpawner = Objects.FindObjectOfType<WordTileSpawner>(includeInactive: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (currentMode == GameMode.Modes.Steal) SubscribeEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnsubsribeEvent();
        _clock?.Stop();
    }

    public override void SubscribeEvent()
    {
        // A second subscription would run each handler twice, and the master would announce every
        // completion twice.
        if (subscribed) return;
        subscribed = true;
        onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        onIntroComplete ??= () => { if (Mine) OnLevelIntroComplete(); };
        onNameComplete ??= () => { if (Mine) OnNameComplete(); };
        onNameErased ??= () => { if (Mine) OnCompleteNameErased(); };
        onClosing ??= () => { if (Mine) OnClosingTransitionComplete(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
        LevelIntroAndOutro.OnLevelIntroComplete += onIntroComplete;
        NameSystem.OnNameComplete += onNameComplete;
        NameSystem.OnCompleteNameErased += onNameErased;
        Transition.OnClosingTransitionComplete += onClosing;
        Log.Info("Subscribe steal mode event");
    }

    public override void UnsubsribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntroComplete;
        NameSystem.OnNameComplete -= onNameComplete;
        NameSystem.OnCompleteNameErased -= onNameErased;
        Transition.OnClosingTransitionComplete -= onClosing;
        Log.Info("Unsubscribe steal mode event");
    }

    // The events are process-wide; in-process rooms run several clients, each handling only its own.
    private bool Mine => Runtime == EngineRuntime.Current;

    public void SetPlayTime(float time) => _clock?.SetPlayTime(time);

    public float GetPlayTime() => _playTime;

    public float GetCompleteNameTime() => _completeNameTime;

    public float GetCurrentTime() => _clock?.CurrentTime ?? _playTime;

    protected virtual void OnStartOnlineMultiplayer()
    {
        // A client in a room that is not the master does nothing here; its setup runs when the
        // master's call arrives.
        if (!IsOnline) OnStartOnlineMultiplayerStealRpc();
        else if (IsMaster) _photonView!.RPC(nameof(OnStartOnlineMultiplayerStealRpc), RpcTarget.AllBufferedViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerStealRpc()
    {
        // A copy, so characters added to or removed from the level manager's own list later do not
        // change the one this mode loops over.
        players = multiplayerLevelManager is null ? new List<Character>() : new List<Character>(multiplayerLevelManager.Players);
        InitializeMode();
    }

    public override void InitializeMode()
    {
        // The lengths are read once, here; changing _playTime afterwards alters GetPlayTime but
        // not a clock that already exists.
        _clock ??= new StealClock(this, _playTime, _completeNameTime);
        foreach (var player in players)
        {
            if (!player.IsAlive()) continue;
            equipPlayer?.Invoke(player);
            if (player.GetComponent<NameSystem>() is { } names) names.Enabled = true;
            if (player.GetComponent<StealStomp>() is { } stomp) stomp.Enabled = true;
        }
        // The box lists the names it may complete; they exist only now.
        _wordlTileSpawner?.letterTile?.RefreshPlayerList();
        _startCheckModeIsComplete = true;
        Log.Info("Initialize Steal mode");
    }

    public virtual void OnLevelIntroComplete()
    {
        // A repeated intro event must not get through: StartMatchClock would set the time back to
        // its full length.
        if (!_startCheckModeIsComplete || _clockStarted || _clock is null) return;
        _clockStarted = true;
        _clock.StartMatchClock();
        foreach (var player in players)
            if (player.IsAlive()) MultiplayerLevelManagerRemake.Unfreeze(player);
        if (_wordlTileSpawner is not null) _wordlTileSpawner.canSpawn = true;
    }

    protected override void Update()
    {
        if (!_startCheckModeIsComplete) return;
        CheckModeIsComplete();
        // The flag is read again because CheckModeIsComplete may just have ended the match, and no
        // stomp should be tested after that.
        if (_startCheckModeIsComplete) StealStomp.CheckPlayerCanStomp(players);
    }

    public override void CheckModeIsComplete()
    {
        if (modeComplete || _clock is null) return;
        // CurrentTime belongs to whichever countdown runs, so this one test covers both endings.
        // With the default 5 seconds, a name completed at 42 saves 42 and counts 5, 4, 3, 2, 1, 0,
        // ending the match at 0; if it is broken at 2, the clock goes back to 42 and play
        // continues. One player or none ends the match at any time.
        if (_clock.CurrentTime > 0 && players.Count > 1) return;
        // Set before the event below is raised, so a handler that calls back into this check
        // returns at once instead of ending the match again.
        modeComplete = true;
        _startCheckModeIsComplete = false;
        foreach (var player in players)
            if (player.IsAlive()) MultiplayerLevelManagerRemake.Freeze(player);
        _clock.Stop();
        if (_wordlTileSpawner is not null) _wordlTileSpawner.canSpawn = false;
        TriggerEventModeComplete();
        AnnounceNamePoints();
        Log.Info("Win Steal");
    }

    /// <summary>The master's count of every player's letters is the one every client records.</summary>
    protected virtual void AnnounceNamePoints()
    {
        if (!IsMaster) return;
        foreach (var player in players)
        {
            if (!player.IsAlive() || player.GetComponent<NameSystem>() is not { } names) continue;
            // Unfinished names score too: three letters held out of five record 3.
            player.GetComponent<CharacterActionCounter>()?.SetNamePointCounter(names.NameLength());
        }
    }

    public virtual void OnNameComplete()
    {
        // Every client's NameSystem raises this event for the same name, so without the master
        // test each client would try to announce it.
        if (!_startCheckModeIsComplete || !IsMaster) return;
        if (!IsOnline) OnNameCompleteRpc();
        else _photonView!.RPC(nameof(OnNameCompleteRpc), RpcTarget.AllViaServer);
    }

    public virtual void OnCompleteNameErased()
    {
        if (!_startCheckModeIsComplete || !IsMaster) return;
        SendCompleteNameErased();
    }

    private void SendCompleteNameErased()
    {
        if (!IsOnline) OnCompleteNameErasedRpc();
        else _photonView!.RPC(nameof(OnCompleteNameErasedRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnNameCompleteRpc()
    {
        // A call still on its way when the match ends must not restart the stopped clock.
        if (modeComplete || _clock is null) return;
        _clock.NameCompleted();
        OnPlayerNameComplete?.Invoke();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnCompleteNameErasedRpc()
    {
        // Tested again on arrival, because another name may have been completed since the call was
        // sent. The countdown test also drops a second announcement of the same break.
        if (modeComplete || _clock is null || !_clock.IsNameCompleteCountdown || AnyNameComplete(null)) return;
        _clock.CompleteNameErased(anyNameStillComplete: false);
        OnPlayerNameCompleteErased?.Invoke();
    }

    /// <summary>Any of the mode's players other than <paramref name="except"/> holds its whole name.</summary>
    public bool AnyNameComplete(Character? except)
    {
        foreach (var player in players)
        {
            // Lets a leaving character be left out while it is still in the list.
            if (player == except || !player.IsAlive()) continue;
            if (HoldsWholeName(player)) return true;
        }
        return false;
    }

    // Read from the slots: the name's own flag changes only after it has raised its event.
    private static bool HoldsWholeName(Character player)
        => player.GetComponent<NameSystem>() is { } names && names.CurrentLetterList.Length > 0 && names.NameLength() == names.CurrentLetterList.Length;

    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        // Looked up before the base handling, so the answer does not depend on what that does to
        // the player list.
        var leaving = OwnedBy(otherPlayer);
        if (leaving is not null && HoldsWholeName(leaving) && !AnyNameComplete(leaving))
        {
            base.OnPlayerLeftRoom(otherPlayer);
            if (IsMaster && !modeComplete) SendCompleteNameErased();
            OnPlayerCompleteNameLeft?.Invoke();
        }
        else
        {
            base.OnPlayerLeftRoom(otherPlayer);
        }
        // Also tested here, so a departure that leaves too few players ends the match before
        // OnPlayerLeft is raised.
        CheckModeIsComplete();
        OnPlayerLeft?.Invoke();
    }

    // What the last master decided alone is decided again by the new one: a completion or break it did not
    // announce, or the points of a match that ended as it left.
    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (!IsOnline || !IsMaster || _clock is null) return;
        if (modeComplete)
        {
            AnnounceNamePoints();
            return;
        }
        if (!_clockStarted) return;
        // The slots say what should be running and the clock says what is. A whole name without a
        // countdown means an unannounced completion, a countdown without a whole name an
        // unannounced break. When they agree nothing is sent, as a repeated completion would start
        // the countdown over.
        bool anyComplete = AnyNameComplete(null);
        if (anyComplete && !_clock.IsNameCompleteCountdown) _photonView!.RPC(nameof(OnNameCompleteRpc), RpcTarget.AllViaServer);
        else if (!anyComplete && _clock.IsNameCompleteCountdown) SendCompleteNameErased();
    }

    private Character? OwnedBy(Player member)
    {
        // Matches by the actor number of the view's owner; null when the member owns none of the
        // living characters.
        foreach (var player in players)
            if (player.IsAlive() && player.GetComponent<NetworkView>() is { } view && view.OwnerActorNr == member.ActorNumber) return player;
        return null;
    }

    /// <summary>After the closing curtain: every client loads the results scene.</summary>
    public virtual void OnClosingTransitionComplete()
    {
        // A curtain that closes before the match has ended loads nothing.
        if (modeComplete) ResultsSceneLoad.Load(Runtime);
    }
}
