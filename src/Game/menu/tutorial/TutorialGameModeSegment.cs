/*
 * Carries one step from StartSegment, called by TutorialManager, to EndSegment, which asks that
 * manager for the next step. Starting shows the panel and fires the start event, then applies the
 * highlight, movement, control and score settings if the scene has a mode manager. The end comes
 * from a press seen in Update or from a call to EndSegment, and the running flag lets just the
 * first of them through.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Tutorial;

/// <summary>
/// One tutorial step: shows its panel, may dim the screen around highlighted objects, freezes or frees the
/// player and shows or hides the controls; ends on a press, a trigger zone, a continue button or a game event.
/// </summary>
public class TutorialGameModeSegment : Behaviour
{
    public GameObject? _uiPanel;
    public bool _closeOnTouch = true;
    public bool _showControlButton;
    public bool _showUIComponent;
    public bool _enablePlayerMovement;
    public bool _dimScreenOnly;
    public bool _highlightTarget;
    public bool _highlightPlayer;
    public bool _highlightEnemy;
    public UIEvent _onSegmentStart = new();
    public UIEvent _onSegmentEnd = new();
    public bool _highlightEnabled;
    public TutorialManager? _tutorialManager;
    public TutorialGameModeManager? _gameModeManager;
    public TutorialHighlightManager? _highlightManager;
    private bool running;
    private int startFrame = -1;

    public bool IsRunning => running;

    protected override void Awake() => FindManagers();

    private void FindManagers()
    {
        _tutorialManager ??= Objects.FindObjectOfType<TutorialManager>();
        _gameModeManager ??= Objects.FindObjectOfType<TutorialGameModeManager>();
        _highlightManager ??= Objects.FindObjectOfType<TutorialHighlightManager>();
    }

    public void StartSegment()
    {
        // Repeats the lookup done in Awake for managers still missing, and keeps those already
        // found or assigned.
        FindManagers();
        running = true;
        startFrame = Time.FrameCount;
        TogglePanel(true);
        // Fires before the settings below, so a listener that spawns a character or adds a target
        // is in time for the highlight. Those settings then have the last word on movement and
        // controls.
        _onSegmentStart.Invoke();
        if (_gameModeManager is null) return;
        ToggleHighlight(true);
        TogglePlayerMovement();
        ToggleControlButton();
        ToggleUIComponent();
    }

    public void EndSegment()
    {
        if (!running) return;
        // Cleared before the end event, so a listener that calls EndSegment again returns at the
        // check above and the next step is not started twice.
        running = false;
        _onSegmentEnd.Invoke();
        TogglePanel(false);
        // Has to come before the next step starts, because the steps share one highlight manager
        // and its target list.
        if (_gameModeManager is not null) ToggleHighlight(false);
        _tutorialManager?.StartNextSegment();
    }

    protected override void Update()
    {
        // A press that began after the step started ends it; a held one does not end the next step too.
        if (!running || !_closeOnTouch || Time.FrameCount <= startFrame) return;
        if (PressBegan(Runtime.Input)) EndSegment();
    }

    /// <summary>A touch that began, or its desktop stand-ins: a click, Enter, Space or a gamepad's A.</summary>
    internal static bool PressBegan(InputState input)
    {
        // This check reads just the touch at index 0, so a press reported at another index does
        // not count here.
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) return true;
        return input.GetMouseButtonDown(MouseButton.Left) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
            || input.GetGamepadButtonDown(0, GamepadButton.South);
    }

    public void TogglePanel(bool isVisible)
    {
        // The step's own object is switched along with the panel, so Update stops polling for
        // presses once the step is hidden.
        GameObject.SetActive(isVisible);
        _uiPanel?.SetActive(isVisible);
    }

    public void ToggleHighlight(bool isHighlighted)
    {
        if (isHighlighted)
        {
            // Takes priority over the three highlight flags: no character is added here, though
            // targets registered elsewhere are still raised below.
            if (_dimScreenOnly)
            {
                _highlightEnabled = true;
            }
            else
            {
                if (_highlightPlayer && _gameModeManager?.Player is { } player)
                {
                    _highlightManager?.AddTarget(player.GameObject);
                    _highlightEnabled = true;
                }
                if (_highlightEnemy && _gameModeManager?.Enemy is { } enemy)
                {
                    _highlightManager?.AddTarget(enemy.GameObject);
                    _highlightEnabled = true;
                }
                // Adds nothing itself and relies on targets already registered, such as those from
                // SpawnChest or the released trophy.
                if (_highlightTarget) _highlightEnabled = true;
            }
        }
        // A step that highlighted nothing also stops here when it ends, so targets collected
        // meanwhile stay listed for a later step.
        if (!_highlightEnabled) return;
        _highlightManager?.HighlightTutorialObject(isHighlighted);
        _gameModeManager?.ToggleDimScreen(isHighlighted);
        if (!isHighlighted) _highlightEnabled = false;
    }

    /// <summary>
    /// Acts in both cases, so a step does not inherit the previous one's state: with the flag left
    /// false, the player is frozen.
    /// </summary>
    public void TogglePlayerMovement()
    {
        if (_gameModeManager is null) return;
        if (_enablePlayerMovement)
        {
            _gameModeManager.EnableMoveButtons(true);
            _gameModeManager.FreezePlayer(false);
        }
        else
        {
            _gameModeManager.FreezePlayer(true);
            _gameModeManager.EnableMoveButtons(false);
        }
    }

    public void ToggleControlButton() => _gameModeManager?.ToggleMovementButtons(_showControlButton);

    public void ToggleUIComponent() => _gameModeManager?.ToggleUI(_showUIComponent);
}
