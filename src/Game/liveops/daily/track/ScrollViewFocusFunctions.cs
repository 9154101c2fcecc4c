using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Levels;

/// <summary>Scroll positions that bring a point or an item of a scroll view's content to the middle of its viewport.</summary>
public static class ScrollViewFocusFunctions
{
    /// <summary>Per axis: the point centred in the viewport as a normalised position; an axis that cannot scroll keeps its value.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, Vector2 focusPoint)
    {
        var position = scrollView.NormalizedPosition;
        var content = scrollView.Content;
        if (content is null) return position;
        var viewport = (scrollView.Viewport ?? content.Parent)?.Size ?? Vector2.Zero;
        var scale = content.LocalScale;
        var size = content.Size;
        if (scrollView.Horizontal && size.X * scale.X > viewport.X)
            position.X = Math.Clamp((focusPoint.X * scale.X - viewport.X * 0.5f) / (size.X * scale.X - viewport.X), 0f, 1f);
        if (scrollView.Vertical && size.Y * scale.Y > viewport.Y)
            position.Y = Math.Clamp((focusPoint.Y * scale.Y - viewport.Y * 0.5f) / (size.Y * scale.Y - viewport.Y), 0f, 1f);
        return position;
    }

    /// <summary>The item's centre in content coordinates (from the content's left and top), then the point form.</summary>
    public static Vector2 CalculateFocusedScrollPosition(ScrollRect scrollView, RectTransform item)
    {
        var content = scrollView.Content;
        if (content is null) return scrollView.NormalizedPosition;
        var centre = item.WorldRect.Center - new Vector2(content.WorldRect.X, content.WorldRect.Y);
        var scale = content.WorldScale;
        return CalculateFocusedScrollPosition(scrollView, new Vector2(scale.X > 0 ? centre.X / scale.X : centre.X, scale.Y > 0 ? centre.Y / scale.Y : centre.Y));
    }

    public static void FocusAtPoint(ScrollRect scrollView, Vector2 focusPoint) => scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, focusPoint);

    public static void FocusOnItem(ScrollRect scrollView, RectTransform item) => scrollView.NormalizedPosition = CalculateFocusedScrollPosition(scrollView, item);

    /// <summary>Eases the position to the target, fast at first; exact once the routine ends.</summary>
    public static IEnumerator LerpToScrollPositionCoroutine(ScrollRect scrollView, Vector2 target, float speed)
    {
        var start = scrollView.NormalizedPosition;
        float t = 0f;
        while (t < 1f)
        {
            float eased = 1f - (1f - t) * (1f - t);
            scrollView.NormalizedPosition = start + (target - start) * eased;
            yield return null;
            t += speed * scrollView.Runtime.Time.UnscaledDeltaTime;
        }
        scrollView.NormalizedPosition = target;
    }

    public static IEnumerator FocusAtPointCoroutine(ScrollRect scrollView, Vector2 focusPoint, float speed)
        => LerpToScrollPositionCoroutine(scrollView, CalculateFocusedScrollPosition(scrollView, focusPoint), speed);

    public static IEnumerator FocusOnItemCoroutine(ScrollRect scrollView, RectTransform item, float speed)
        => LerpToScrollPositionCoroutine(scrollView, CalculateFocusedScrollPosition(scrollView, item), speed);
}
