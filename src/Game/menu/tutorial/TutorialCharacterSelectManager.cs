using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tutorial;

/// <summary>The tutorial's last scene: starts its steps while the tutorial is not done, and finishes the tutorial.</summary>
public class TutorialCharacterSelectManager : TutorialMainMenuManager
{
    public const int TutorialExp = 100;
    private bool finished;

    protected override void Start()
    {
        if (DataManager.GetIsDoneTutorial()) return;
        Objects.FindObjectOfType<TutorialManager>()?.InitializeTutorial();
        GameAnalytics.LogEvent("EVENT_TUTORIAL_CHARSELECT");
    }

    /// <summary>Marks the tutorial done with its experience and saves; once per visit.</summary>
    public void FinishTutorial()
    {
        if (finished) return;
        finished = true;
        Finish();
    }

    /// <summary>The tutorial's reward and flag, given once: a player already done gets nothing more.</summary>
    public static void Finish()
    {
        if (DataManager.GetIsDoneTutorial()) return;
        DataManager.SetIsDoneTutorial(true);
        DataManager.AddPlayerExp(TutorialExp);
        SaveManager.SaveData();
        GameAnalytics.LogEvent("EVENT_TUTORIAL_COMPLETE");
    }
}
