using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>The mode-select curtain: input is locked while it runs, and a closing request already under way cannot be changed.</summary>
public class AnimModeSelectTransition : AnimationTransition
{
    public override void PlayOpeningTransition()
    {
        if (openingTransition is null || openingTransition.ActiveSelf) return;
        LockInput(true);
        openingTransition.SetActive(true);
    }

    public override void PlayClosingTransition(string sceneName)
    {
        if (closingTransition is null || closingTransition.ActiveSelf) return;
        _nextScene = sceneName;
        LockInput(true);
        closingTransition.SetActive(true);
    }

    public override void OpeningEvent()
    {
        openingTransition?.SetActive(false);
        LockInput(false);
    }

    public override void ClosingEvent()
    {
        Runtime.Scenes.LoadScene(_nextScene);
        LockInput(false);
    }
}
