using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>Button helper: plays a start or end tween; the end one loads a scene one real second later, even while the game is paused.</summary>
public sealed class SceneTrasition : Behaviour
{
    public const float LoadDelay = 1f;

    public TweenSet? startTransition;
    public TweenSet? endTransition;

    public bool IsTrasitionRunning { get; private set; }

    public void PlayStartTransition() => Play(startTransition);

    public void PlayEndTransition(string sceneName)
    {
        Play(endTransition);
        if (EventSystem.Current is { } events) events.SendNavigationEvents = false;
        StartCoroutine(LoadAfterDelay(sceneName));
    }

    public void ChangeTransitionCondition(bool isRunning) => IsTrasitionRunning = isRunning;

    private void Play(TweenSet? tween)
    {
        if (tween is null) return;
        tween.GameObject.SetActive(true);
        IsTrasitionRunning = true;
        tween.RestartAll();
    }

    private IEnumerator LoadAfterDelay(string sceneName)
    {
        yield return new WaitForSecondsRealtime(LoadDelay);
        LoadLevel.UnPause(Runtime);
        Runtime.Scenes.LoadScene(sceneName);
    }
}
