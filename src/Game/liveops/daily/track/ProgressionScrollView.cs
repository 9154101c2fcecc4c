using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Levels;

/// <summary>Scrolls the track so that the player's current node is in view when it is shown.</summary>
public sealed class ProgressionScrollView : Behaviour
{
    public RectTransform? _lvlComponentParent;
    public ScrollRect? _scrollView;

    protected override void OnEnable() => GotoCurrentLvlComponent();

    public void GotoCurrentLvlComponent()
    {
        if (_lvlComponentParent is null || _scrollView is null) return;
        int count = DataManager.GetServerData().Levels?.Count ?? 0;
        if (count == 0) return;
        int node = Math.Min(DataManager.GetPlayerData().PlayerLevel / 5, (count - 1) / 5);
        var target = NodeAt(node);
        if (target is null) return;
        // Sizes are known once laid out: a track just built is focused a frame later.
        if (_scrollView.Content is { HasLayout: true } content && content.Size.X >= content.SizeDelta.X) ScrollViewFocusFunctions.FocusAtPoint(_scrollView, target.AnchoredPosition);
        else StartCoroutine(FocusWhenLaidOut(target));
    }

    private IEnumerator FocusWhenLaidOut(RectTransform target)
    {
        var content = _scrollView!.Content;
        for (int frame = 0; frame < 10 && content is not null && !(content.HasLayout && content.Size.X >= content.SizeDelta.X); frame++) yield return null;
        ScrollViewFocusFunctions.FocusAtPoint(_scrollView, target.AnchoredPosition);
    }

    // Only the nodes count: the parent may hold other children (the slider).
    private RectTransform? NodeAt(int index)
    {
        var children = _lvlComponentParent!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<ProgressionPresenter>() is null) continue;
            if (index-- == 0) return RectTransform.Of(children[i].GameObject);
        }
        return null;
    }
}
