using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Tutorial;

/// <summary>Dims the menu around the objects a menu step points at.</summary>
public class TutorialMainMenuManager : Behaviour
{
    public GameObject? _dimPanel;
    public List<GameObject>? _highlightedTargetList = new();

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
