/*
 * Runs the survival match's screen sequence from static events, and only when survival is the
 * selected mode. The start event makes the master send a buffered call to the clients, which
 * builds the life avatars and starts the routine that dismisses the tips. The opened curtain then
 * leads to the intro, the completed mode to the outro, and the finished outro to the closing
 * curtain, whose callback reaches the TowerModeManager. Each event handler checks Mine before it
 * acts.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The survival display: the row of life avatars. It opens the curtain at the start and, at the end, plays the
/// outro and closes the curtain, after which the rule keeper loads the results.
/// </summary>
public class TowerModeUI : ModeManagerUI
{
    public HealthGameplayUI? _healthGameplayUI;
    protected TowerModeManager? _towerModeManager;
    protected PlayerGameplayDataHandler? _playerGameplayDataHandler;

    /// <summary>
    /// Kept in fields because -= removes only a delegate equal to the one added; a lambda written
    /// anew at the removal would not match, and the static events would go on holding this object.
    /// </summary>
    private Action? onStart, onOutro, onModeComplete, onPointChange;
    private Transition.TransitionComplete? onOpening;
    private bool subscribed, built;

    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Survival)
        {
            Enabled = false;
            return;
        }
        Initialization();
    }

    public override void Initialization()
    {
        _towerModeManager = Objects.FindObjectOfType<TowerModeManager>();
        _playerGameplayDataHandler = Objects.FindObjectOfType<PlayerGameplayDataHandler>();
        SubscribeEvent();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The manager is null until Initialization has looked it up, so this subscribes only on an
        // enabling after that.
        if (currentMode == GameMode.Modes.Survival && _towerModeManager is not null) SubscribeEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (currentMode == GameMode.Modes.Survival) UnsubscribeEvent();
    }

    public override void SubscribeEvent()
    {
        // Awake and OnEnable can both get here; without the flag a handler would be added twice
        // and run twice per event.
        if (subscribed) return;
        subscribed = true;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        Transition.OnOpeningTransitionComplete += onOpening ??= () => { if (Mine) OnOpeningTransitionComplete(); };
        LevelIntroAndOutro.OnLevelOutroComplete += onOutro ??= () => { if (Mine) OnLevelOutroComplete(); };
        ModeManager.OnModeComplete += onModeComplete ??= () => { if (Mine) OnLevelModeComplete(); };
        CharacterActionCounter.OnPointCounterChange += onPointChange ??= () => { if (Mine) UpdateLives(); };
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
    }

    /// <summary>Raised on the master only: it starts the display on every client, late joiners included.</summary>
    public virtual void OnStartOnlineMultiplayer() => MasterToAll(nameof(OnStartOnlineMultiplayerRpc), OnStartOnlineMultiplayerRpc, buffered: true);

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnStartOnlineMultiplayerRpc()
    {
        // A repeated call builds no second row of avatars, but still starts the routine below. If
        // either reference is missing, built stays false and a later call can still build.
        if (!built && _healthGameplayUI is not null && _playerGameplayDataHandler is not null)
        {
            built = true;
            _healthGameplayUI.GameObject.SetActive(true);
            _healthGameplayUI.InstantiateAvatar(_playerGameplayDataHandler.GetListTempPlayerGameplayData(), _towerModeManager?.MaxHealth ?? 0);
        }
        StartCoroutine(DismissTipsAndOpen());
    }

    protected override void OnCurtainOpened() => OnOpeningTransitionComplete();

    /// <summary>The curtain is up: the intro plays, and its end starts the challenges.</summary>
    public virtual void OnOpeningTransitionComplete() => levelIntroOutro?.PlayIntro();

    public virtual void OnLevelModeComplete() => levelIntroOutro?.PlayOutro();

    public virtual void OnLevelOutroComplete() => StartCoroutine(CloseCurtainAfter(ClosingDelay, () => _towerModeManager?.OnClosingTransitionComplete()));

    private void UpdateLives()
    {
        // Point changes that arrive before the avatars exist are dropped.
        if (built) _healthGameplayUI?.UpdateAll();
    }
}
