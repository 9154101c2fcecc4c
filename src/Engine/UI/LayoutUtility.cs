using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>The sizes layout groups and fitters read from an object.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Preferred size: a layout element's values, else its layout group's, else its graphic's (text or sprite),
    /// else its current size.
    /// </summary>
    public static Vector2 PreferredSize(RectTransform rt)
    {
        var obj = rt.GameObject;
        var size = CurrentSize(rt);
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) size = group.PreferredSize(rt);
        else if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic && graphic is UIText or UIImage { Sprite: not null })
            size = graphic.PreferredSize;
        if (obj.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e)
        {
            if (e.PreferredWidth >= 0) size.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) size.Y = e.PreferredHeight;
        }
        return size;
    }

    /// <summary>Preferred height once the width is known (wrapped text grows taller when narrower).</summary>
    public static float PreferredHeightAt(RectTransform rt, float width)
    {
        var obj = rt.GameObject;
        if (obj.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, PreferredHeight: >= 0 } e) return e.PreferredHeight;
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) return group.PreferredSize(rt).Y;
        if (obj.GetComponent<UIText>() is { IsActiveAndEnabled: true } text) return text.PreferredHeightFor(width);
        return PreferredSize(rt).Y;
    }

    public static float Flexible(RectTransform rt, bool horizontal)
    {
        if (rt.GameObject.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true } e) return 0f;
        return MathF.Max(0f, horizontal ? e.FlexibleWidth : e.FlexibleHeight);
    }

    public static bool Ignores(RectTransform rt)
        => rt.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>The size as set, before this frame's layout: size delta when the anchors meet, else the last layout's.</summary>
    public static Vector2 CurrentSize(RectTransform rt)
    {
        var size = rt.Size;
        if (rt.AnchorMin.X == rt.AnchorMax.X) size.X = rt.SizeDelta.X;
        if (rt.AnchorMin.Y == rt.AnchorMax.Y) size.Y = rt.SizeDelta.Y;
        return size;
    }
}
