using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>The title's curtain: closes over the screen when the player must enter the tutorial.</summary>
public sealed class TitleSceneUI : Behaviour
{
    public Transition? curtain;

    protected override void OnEnable() => TitleSceneManager.OnActivateTutorial += OnActivateTutorial;

    protected override void OnDisable() => TitleSceneManager.OnActivateTutorial -= OnActivateTutorial;

    public void OnActivateTutorial()
    {
        if (curtain is null) return;
        curtain.GameObject.SetActive(true);
        curtain.PlayClosingTransition();
    }
}
