using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb mode's display: the survive-point row and the round number. It opens the curtain at the start,
/// closes and reopens it around every round, and at the end plays the outro and closes it for the results.
/// </summary>
public class BombModeUI : ModeManagerUI
{
    /// <summary>Seconds from a round's end to its closing curtain, and from the closed curtain to the reopening.</summary>
    public const float RoundCurtainDelay = 2f;

    public UIText? bombRound;
    public ScoreGameplayUI? _scoreGameplayUI;
    public int currentRound = 1;
    public BombModeManager? bombMode;
    public PlayerGameplayDataHandler? _playerGameplayDataHandler;

    private Action? onStart, onOutro, onRoundComplete, onModeComplete, onPointChange;
    private Transition.TransitionComplete? onOpening, onClosing;
    private bool subscribed;

    // Set up at wake, not at start: an offline arena starts its match in its first frame, before this start.
    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Bomb)
        {
            Enabled = false;
            return;
        }
        Initialization();
    }

    public override void Initialization()
    {
        bombMode = Objects.FindObjectOfType<BombModeManager>();
        _playerGameplayDataHandler = Objects.FindObjectOfType<PlayerGameplayDataHandler>();
        SubscribeEvent();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (currentMode == GameMode.Modes.Bomb && bombMode is not null) SubscribeEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (currentMode == GameMode.Modes.Bomb) UnsubscribeEvent();
        // Disabling ends the round waits, as it ends a behaviour's routines.
        roundCloseWait.Stop();
        reopenWait.Stop();
    }

    // The round's closing and reopening waits, polled after the routines run (where their routines would
    // resume): a routine per round would allocate.
    private Deadline roundCloseWait, reopenWait;

    protected override void LateUpdate()
    {
        if (roundCloseWait.Poll(Runtime.Time)) CloseRoundCurtain();
        if (reopenWait.Poll(Runtime.Time)) OpenCurtain();
    }

    private void CloseRoundCurtain()
    {
        if (transition is not null) transition.PlayClosingTransition();
        else CurtainlessClose();
    }

    public override void SubscribeEvent()
    {
        if (subscribed) return;
        subscribed = true;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        Transition.OnOpeningTransitionComplete += onOpening ??= () => { if (Mine) OnOpeningTransitionComplete(); };
        Transition.OnClosingTransitionComplete += onClosing ??= () => { if (Mine) OnClosingTransitionComplete(); };
        LevelIntroAndOutro.OnLevelOutroComplete += onOutro ??= () => { if (Mine) OnLevelOutroComplete(); };
        ModeManager.OnRoundComplete += onRoundComplete ??= () => { if (Mine) OnLevelRoundComplete(); };
        ModeManager.OnModeComplete += onModeComplete ??= () => { if (Mine) OnLevelModeComplete(); };
        CharacterActionCounter.OnPointCounterChange += onPointChange ??= () => { if (Mine) UpdateScoreRow(_scoreGameplayUI, c => c.GetSurvivePointCounter()); };
        Log.Info("Subscribe UI Bomb Event");
    }

    public override void UnsubscribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        Transition.OnOpeningTransitionComplete -= onOpening;
        Transition.OnClosingTransitionComplete -= onClosing;
        LevelIntroAndOutro.OnLevelOutroComplete -= onOutro;
        ModeManager.OnRoundComplete -= onRoundComplete;
        ModeManager.OnModeComplete -= onModeComplete;
        CharacterActionCounter.OnPointCounterChange -= onPointChange;
        Log.Info("Unsubscribe UI Bomb Event");
    }

    /// <summary>Raised on the master only: it starts the display on every client, late joiners included.</summary>
    public virtual void OnStartOnlineMultiplayer() => MasterToAll(nameof(OnStartOnlineMultiplayerRpc), OnStartOnlineMultiplayerRpc, buffered: true);

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerRpc()
    {
        FillScoreRow(_scoreGameplayUI, _playerGameplayDataHandler, bombMode?.GetWinPoint() ?? 0);
        ShowRound();
        StartCoroutine(DismissTipsAndOpen());
    }

    protected override void OnCurtainOpened() => OnOpeningTransitionComplete();

    public virtual void OnOpeningTransitionComplete() => levelIntroOutro?.PlayIntro();

    /// <summary>The curtain is down between rounds: it reopens while the match goes on.</summary>
    public virtual void OnClosingTransitionComplete()
    {
        if (bombMode is null || bombMode.modeComplete || bombMode.GetCurrentWin() + 1 >= bombMode.GetWinPoint()) return;
        reopenWait.Start(Runtime.Time, RoundCurtainDelay);
    }

    public virtual void OnLevelRoundComplete() => MasterToAll(nameof(OnLevelRoundCompleteRpc), OnLevelRoundCompleteRpc);

    /// <summary>Every client counts the round and closes its curtain on the master's word.</summary>
    [NetworkRpc(RpcSender.MasterClient)]
    public virtual void OnLevelRoundCompleteRpc()
    {
        currentRound++;
        ShowRound();
        Log.Info("Round complete");
        roundCloseWait.Start(Runtime.Time, RoundCurtainDelay);
    }

    public virtual void OnLevelModeComplete() => levelIntroOutro?.PlayOutro();

    public virtual void OnLevelOutroComplete() => StartCoroutine(CloseCurtainAfter(ClosingDelay, CurtainlessClose));

    // Without a curtain the closing has nothing to wait for: both of its listeners go on at once.
    private void CurtainlessClose()
    {
        bombMode?.OnClosingTransitionComplete();
        OnClosingTransitionComplete();
    }

    private void ShowRound()
    {
        if (bombRound is not null) bombRound.Text = RoundText(currentRound);
    }

    // The few round texts a match shows, made once each.
    private static readonly string?[] RoundTexts = new string?[16];

    private static string RoundText(int round)
    {
        if (round < 0 || round >= RoundTexts.Length) return "Round " + round;
        return RoundTexts[round] ??= "Round " + round;
    }
}
