using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tutorial;

/// <summary>A button that ends the running step, until the tutorial is done.</summary>
public class TutorialButtonContinueSegment : Behaviour
{
    public Button? btn;

    protected override void Start()
    {
        btn ??= GetComponent<Button>();
        btn?.OnClick.AddListener(ContinueTutorial);
    }

    public void ContinueTutorial()
    {
        if (DataManager.GetIsDoneTutorial()) return;
        if (Objects.FindObjectOfType<TutorialManager>() is { } manager) manager.ContinueTutorial(0f);
    }
}
