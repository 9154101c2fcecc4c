/*
 * Ends the tutorial from a single button: the component records completion and experience, saves
 * them and starts the load of the menu.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Content;

/// <summary>Marks the tutorial done (with its experience), saves, and goes on to the menu through the loading scene, once.</summary>
public sealed class TutorialPlaceholder : Behaviour
{
    public const int TutorialExp = 100;

    public Button? finishButton;
    private bool finished;

    protected override void Start()
    {
        // Arriving here through the loading screen can leave that scene loaded on top, so it is
        // removed once this one starts.
        if (Runtime.Scenes.IsLoaded(LoadingScreenScene.Name)) Runtime.Scenes.UnloadSceneAsync(LoadingScreenScene.Name);
    }

    public void FinishTutorial()
    {
        // A second call returns here, so the experience is added and the scene load started only
        // once per visit.
        if (finished) return;
        finished = true;
        if (finishButton is not null) finishButton.Interactable = false;
        DataManager.SetIsDoneTutorial(true);
        DataManager.AddPlayerExp(TutorialExp);
        SaveManager.SaveData();
        GameAnalytics.LogEvent("EVENT_TUTORIAL_COMPLETE");
        GameManagerRemake.VTLoadSceneAsync(MainMenuScene.Name, LoadingScreenManager.DestinationType.TutorialToMainMenu);
    }
}
