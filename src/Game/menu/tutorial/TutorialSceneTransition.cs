/*
 * Listens to the static events of TutorialManager while enabled and answers them with transitions.
 * Completion only sets a flag and starts the closing fade; Update polls that fade and loads the
 * next scene once it has finished, or at once when there is no fade.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tutorial;

/// <summary>Opens the curtain when the tutorial starts; after its last step fades out and loads the menu once.</summary>
public class TutorialSceneTransition : Behaviour
{
    public string _nextScene = "Main Menu";
    public CurtainTransition? _curtainTransition;
    public DOTransition? _doTransition;
    private bool fadeAsked;

    protected override void OnEnable()
    {
        TutorialManager.OnInitializeComplete += OnInitializeComplete;
        TutorialManager.OnTutorialComplete += OnTutorialComplete;
    }

    protected override void OnDisable()
    {
        // The events are static, so a handler left attached would still be called after this
        // object is disabled.
        TutorialManager.OnInitializeComplete -= OnInitializeComplete;
        TutorialManager.OnTutorialComplete -= OnTutorialComplete;
    }

    private void OnInitializeComplete() => _curtainTransition?.PlayOpeningTransition();

    private void OnTutorialComplete()
    {
        fadeAsked = true;
        if (_doTransition is null) return;
        _doTransition.PlayClosingTransition();
    }

    protected override void Update()
    {
        if (!fadeAsked || (_doTransition is not null && !_doTransition.ClosingTransitionComplete)) return;
        // Both flags go down before the load, so later frames do not ask for the scene again.
        fadeAsked = false;
        if (_doTransition is not null) _doTransition.ClosingTransitionComplete = false;
        GameManagerRemake.VTLoadSceneAsync(_nextScene, LoadingScreenManager.DestinationType.TutorialToMainMenu);
    }
}
