using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Tutorial;

/// <summary>Dims the menu around the objects a menu step points at.</summary>
public class TutorialMainMenuManager : Behaviour
{
    public GameObject? _dimPanel;
    public List<GameObject>? _highlightedTargetList = new();

    /// <summary>
    /// The menu's tutorial starts as the menu opens: always when it comes from the tutorial scene, and from the
    /// title while the tutorial is not done.
    /// </summary>
    public static void StartMenuTutorial(LoadingScreenManager.DestinationType destination)
    {
        bool start = destination == LoadingScreenManager.DestinationType.TutorialToMainMenu
            || destination == LoadingScreenManager.DestinationType.TitleToMainMenu && !DataManager.GetIsDoneTutorial();
        if (start) Objects.FindObjectOfType<TutorialManager>()?.InitializeTutorial();
    }

    public void AddTarget(GameObject target) => (_highlightedTargetList ??= new List<GameObject>()).Add(target);

    public void ToggleDimPanel(bool isVisible)
    {
        if (_highlightedTargetList is not null)
        {
            foreach (var target in _highlightedTargetList)
            {
                var canvas = target.GetComponent<Canvas>() ?? target.AddComponent<Canvas>();
                canvas.OverrideSorting = isVisible;
                if (isVisible)
                {
                    canvas.SortingLayer = 0;
                    canvas.SortingOrder = 2;
                }
            }
            if (!isVisible) _highlightedTargetList = new List<GameObject>();
        }
        _dimPanel?.SetActive(isVisible);
    }
}
