namespace Nettlerun.Engine.UI;

/// <summary>Sizes its object to its preferred size (its layout group's or its text's) on the chosen axes, each frame.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Apply(RectTransform rt)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var preferred = LayoutUtility.PreferredSize(rt);
        var parentSize = rt.Parent?.Size ?? rt.Size;
        var delta = rt.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize)
            delta.X = preferred.X - parentSize.X * (rt.AnchorMax.X - rt.AnchorMin.X);
        if (VerticalFit == FitMode.PreferredSize)
        {
            // A wrapped text fitted in height needs the width it will have.
            float width = HorizontalFit == FitMode.PreferredSize ? preferred.X : parentSize.X * (rt.AnchorMax.X - rt.AnchorMin.X) + delta.X;
            float height = LayoutUtility.PreferredHeightAt(rt, width);
            delta.Y = height - parentSize.Y * (rt.AnchorMax.Y - rt.AnchorMin.Y);
        }
        rt.SizeDelta = delta;
    }
}
