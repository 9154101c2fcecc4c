/*
 * Runs the chest match's presentation as a chain of event handlers. Awake finds the mode manager
 * and the data handler and subscribes; the start event then leads through an RPC to filling the
 * score row and opening the curtain, the opened curtain to the intro, and the finished mode to the
 * outro and the closing curtain. The subscribed flag, shared by Awake, OnEnable and OnDisable,
 * keeps the handlers attached at most once.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Chest;

/// <summary>
/// The chest mode's display: the grail-point row. It opens the curtain at the start and, at the end, plays the
/// outro and closes the curtain, after which the mode loads the results.
/// </summary>
public class ChestModeUI : ModeManagerUI
{
    public ScoreGameplayUI? _scoreGameplayUI;
    public ChestModeManager? _chestModeManager;
    public PlayerGameplayDataHandler? _playerGameplayDataHandler;

    /// <summary>
    /// Each lambda is kept because -= removes only an equal delegate; one written anew at
    /// unsubscribing would leave the old one on the static event.
    /// </summary>
    private Action? onStart, onOutro, onModeComplete, onPointChange;
    private Transition.TransitionComplete? onOpening;
    private bool subscribed;

    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Chest)
        {
            Enabled = false;
            return;
        }
        Initialization();
    }

    public override void Initialization()
    {
        _playerGameplayDataHandler = Objects.FindObjectOfType<PlayerGameplayDataHandler>();
        _chestModeManager = Objects.FindObjectOfType<ChestModeManager>();
        SubscribeEvent();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Changes nothing while the handlers are attached; it brings them back when the component
        // is enabled again after OnDisable took them off.
        if (currentMode == GameMode.Modes.Chest && _chestModeManager is not null) SubscribeEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (currentMode == GameMode.Modes.Chest) UnsubscribeEvent();
    }

    public override void SubscribeEvent()
    {
        if (subscribed) return;
        subscribed = true;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        Transition.OnOpeningTransitionComplete += onOpening ??= () => { if (Mine) OnOpeningTransitionComplete(); };
        LevelIntroAndOutro.OnLevelOutroComplete += onOutro ??= () => { if (Mine) OnLevelOutroComplete(); };
        ModeManager.OnModeComplete += onModeComplete ??= () => { if (Mine) OnLevelModeComplete(); };
        // The event carries no argument, so whichever counter changed, the row is refreshed from
        // grail points read anew.
        CharacterActionCounter.OnPointCounterChange += onPointChange ??= () => { if (Mine) UpdateScoreRow(_scoreGameplayUI, c => c.GetGrailPointCounter()); };
        Log.Info("UI Chest Event Subscribed");
    }

    public override void UnsubscribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        Transition.OnOpeningTransitionComplete -= onOpening;
        LevelIntroAndOutro.OnLevelOutroComplete -= onOutro;
        ModeManager.OnModeComplete -= onModeComplete;
        CharacterActionCounter.OnPointCounterChange -= onPointChange;
        Log.Info("UI Chest Event Unsubscribed");
    }

    /// <summary>Raised on the master only: it starts the display on every client, late joiners included.</summary>
    public virtual void OnStartOnlineMultiplayer() => MasterToAll(nameof(OnStartOnlineMultiplayerRpc), OnStartOnlineMultiplayerRpc, buffered: true);

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerRpc()
    {
        FillScoreRow(_scoreGameplayUI, _playerGameplayDataHandler, _chestModeManager?.MaxGrailPoint ?? 0);
        StartCoroutine(DismissTipsAndOpen());
    }

    /// <summary>
    /// Leads to the same method as the transition event, so an override of that method covers both
    /// ways in.
    /// </summary>
    protected override void OnCurtainOpened() => OnOpeningTransitionComplete();

    public virtual void OnOpeningTransitionComplete() => levelIntroOutro?.PlayIntro();

    public virtual void OnLevelModeComplete() => levelIntroOutro?.PlayOutro();

    /// <summary>
    /// The manager is called directly here, and it loads the results only if its modeComplete is
    /// set; without a manager the callback does nothing.
    /// </summary>
    public virtual void OnLevelOutroComplete() => StartCoroutine(CloseCurtainAfter(ClosingDelay, () => _chestModeManager?.OnClosingTransitionComplete()));
}
