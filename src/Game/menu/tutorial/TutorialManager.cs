using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tutorial;

/// <summary>Runs a scene's tutorial steps in order; game events end the running step after a fixed wait.</summary>
public class TutorialManager : Behaviour
{
    public bool initOnStart = true;
    public bool finishOnEnd = true;
    public List<TutorialGameModeSegment> _segmentList = new();
    public TutorialGameModeSegment? _activeSegment;
    public bool transitionEnd;
    public bool _isTutorialFinished;

    public static bool IsTutorialReady { get; set; }

    public static event Action? OnInitializeComplete;
    public static event Action? OnTutorialComplete;

    /// <summary>For tests: the steps run so far, in order.</summary>
    public int SegmentsStarted { get; private set; }

    protected override void Start()
    {
        if (!initOnStart) return;
        transitionEnd = false;
        IsTutorialReady = false;
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
    }

    protected override void Update()
    {
        if (!initOnStart || IsTutorialReady || transitionEnd) return;
        if (Runtime.Scenes.IsLoaded(Content.LoadingScreenScene.Name)) Runtime.Scenes.UnloadSceneAsync(Content.LoadingScreenScene.Name);
        InitializeTutorial();
    }

    public void InitializeTutorial()
    {
        transitionEnd = true;
        IsTutorialReady = true;
        StartNextSegment();
        OnInitializeComplete?.Invoke();
    }

    public void StartNextSegment()
    {
        int next = _activeSegment is null ? 0 : _segmentList.IndexOf(_activeSegment) + 1;
        if (next >= _segmentList.Count)
        {
            EndTutorial();
            return;
        }
        _activeSegment = _segmentList[next];
        SegmentsStarted++;
        _activeSegment.StartSegment();
    }

    public void EndActiveSegment() => _activeSegment?.EndSegment();

    public void ContinueTutorial(float waitTime) => StartCoroutine(ContinueTutorialRoutine(waitTime));

    /// <summary>
    /// Waits, then ends the step that was running when the wait began. A request whose step already
    /// ended (another request got there first) ends nothing, so two requests never skip a step unseen.
    /// </summary>
    public IEnumerator ContinueTutorialRoutine(float waitTime)
    {
        var requested = _activeSegment;
        if (waitTime > 0) yield return new WaitForSeconds(waitTime);
        else yield return null;
        if (requested is null || !ReferenceEquals(_activeSegment, requested)) yield break;
        requested.EndSegment();
    }

    public void EndTutorial()
    {
        if (!finishOnEnd) return;
        _activeSegment = null;
        _isTutorialFinished = true;
        OnTutorialComplete?.Invoke();
    }

    /// <summary>Drops every listener; scenes that subscribed unsubscribe themselves, this is for tests.</summary>
    internal static void ResetEvents()
    {
        OnInitializeComplete = null;
        OnTutorialComplete = null;
    }
}
