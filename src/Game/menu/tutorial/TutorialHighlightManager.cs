/*
 * Lifts the listed objects over the dim layer by moving their renderers to the mask sorting layer,
 * and later puts them back. Targets must be added before highlighting is switched on. Switching it
 * off restores the remembered layers and empties the list.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Tutorial;

/// <summary>The objects drawn above the tutorial's dim layer while a step highlights them.</summary>
public class TutorialHighlightManager : Behaviour
{
    public const string MaskLayer = "Mask";

    public List<GameObject>? _targetList = new();
    private readonly Dictionary<Renderer, string> layersBefore = new();

    public void AddTarget(GameObject target) => (_targetList ??= new List<GameObject>()).Add(target);

    public void HighlightTutorialObject(bool isHighlighted)
    {
        if (_targetList is null || _targetList.Count == 0) return;
        foreach (var target in _targetList)
        {
            // A target may be destroyed while its step is still running.
            if (target is null || target.IsDestroyed) continue;
            foreach (var renderer in target.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (isHighlighted)
                {
                    // Keeps the first layer remembered. A renderer reached twice already sits on
                    // the mask layer the second time, and saving that would lose its real layer.
                    layersBefore.TryAdd(renderer, renderer.SortingLayerName);
                    renderer.SortingLayerName = MaskLayer;
                }
                else if (layersBefore.Remove(renderer, out var before))
                {
                    renderer.SortingLayerName = before;
                }
            }
        }
        if (!isHighlighted) ResetTargetList();
    }

    public void ResetTargetList()
    {
        _targetList = new List<GameObject>();
        Log.Info("Reset Target");
    }
}
