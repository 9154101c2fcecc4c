/*
 * Lays children out along one axis, fixed by the constructor flag, so rows and columns share the
 * same arithmetic in terms of "along" and "across". PreferredSize reports what the children would
 * need. Arrange first totals their lengths and flexible weights, then walks a cursor through them,
 * handing out leftover space and placing each child. AlongSize serves both passes, so the total
 * and the placement agree on each child's length.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>Children in a row or a column, with spacing; optionally sized and stretched by the group.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool horizontal;

    protected HorizontalOrVerticalLayoutGroup(bool horizontal) => this.horizontal = horizontal;

    public float Spacing { get; set; }

    /// <summary>The group sets children's widths (to preferred, plus a share of the leftover when expanding).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Leftover space along this axis is shared among the children (controlled sizes grow; others spread).</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    public override Vector2 PreferredSize(RectTransform self)
    {
        var kids = LayoutChildren(self);
        float along = 0f, across = 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var p = LayoutUtility.PreferredSize(kids[i]);
            along += horizontal ? p.X : p.Y;
            across = MathF.Max(across, horizontal ? p.Y : p.X);
        }
        // Gaps lie only between children, so n children have n - 1 of them.
        if (kids.Count > 1) along += Spacing * (kids.Count - 1);
        return horizontal
            ? new Vector2(along + Padding.Horizontal, across + Padding.Vertical)
            : new Vector2(across + Padding.Horizontal, along + Padding.Vertical);
    }

    internal override void Arrange(RectTransform self)
    {
        var kids = LayoutChildren(self);
        int n = kids.Count;
        if (n == 0) return;
        var size = self.Size;
        float innerAlong = horizontal ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        float innerAcross = horizontal ? size.Y - Padding.Vertical : size.X - Padding.Horizontal;
        bool controlAlong = horizontal ? ChildControlWidth : ChildControlHeight;
        bool controlAcross = horizontal ? ChildControlHeight : ChildControlWidth;
        bool expandAlong = horizontal ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandAcross = horizontal ? ChildForceExpandHeight : ChildForceExpandWidth;

        float total = Spacing * (n - 1), flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            total += AlongSize(kids[i], controlAlong);
            // Forced expansion gives each child a weight of 1 in place of its own flexible weight.
            // The placing loop must use the same rule, or the shares would not add up to the free
            // space.
            flexTotal += expandAlong ? 1f : LayoutUtility.Flexible(kids[i], horizontal);
        }
        // Children that overflow the group leave no free space; they keep their lengths and are
        // not shrunk.
        float free = MathF.Max(0f, innerAlong - total);
        bool distribute = flexTotal > 0f && free > 0f;
        // Shared space already fills the axis, so alignment matters only when nothing is
        // distributed.
        float offset = distribute ? 0f : (horizontal ? AlignX(innerAlong - total) : AlignY(innerAlong - total));
        float cursor = offset;
        for (int k = 0; k < n; k++)
        {
            // Reversing changes only the order of placing: the last child takes the first slot.
            var child = kids[ReverseArrangement ? n - 1 - k : k];
            float flex = expandAlong ? 1f : LayoutUtility.Flexible(child, horizontal);
            // With 290 inside, three children of 50 and gaps of 10, total is 170 and free is 120,
            // so each of three equal weights gets 40 and a slot of 90.
            float share = distribute ? free * flex / flexTotal : 0f;
            float along = AlongSize(child, controlAlong);
            float slot = along + share;
            float sizeAlong = controlAlong ? slot : along;
            // A controlled child grows to fill its slot; any other keeps its length and is
            // centred, so a child of 50 in a slot of 90 starts 20 in.
            float slotOffset = controlAlong ? 0f : (slot - along) * 0.5f;
            // Across the axis, a controlled child fills the group when expanding, otherwise takes
            // its preferred size up to the inner size. An uncontrolled child keeps its current
            // size.
            float sizeAcross = controlAcross
                ? (expandAcross ? innerAcross : MathF.Min(innerAcross, AcrossSize(child, sizeAlong)))
                : (horizontal ? LayoutUtility.CurrentSize(child).Y : LayoutUtility.CurrentSize(child).X);
            float acrossPos = horizontal ? AlignY(innerAcross - sizeAcross) : AlignX(innerAcross - sizeAcross);
            if (horizontal) Place(child, Padding.Left + cursor + slotOffset, Padding.Top + acrossPos, sizeAlong, sizeAcross);
            else Place(child, Padding.Left + acrossPos, Padding.Top + cursor + slotOffset, sizeAcross, sizeAlong);
            cursor += slot + Spacing;
        }
    }

    private float AlongSize(RectTransform child, bool controlled)
    {
        if (controlled) return horizontal ? LayoutUtility.PreferredSize(child).X : LayoutUtility.PreferredSize(child).Y;
        var current = LayoutUtility.CurrentSize(child);
        return horizontal ? current.X : current.Y;
    }

    private float AcrossSize(RectTransform child, float along)
        => horizontal ? LayoutUtility.PreferredSize(child).Y : LayoutUtility.PreferredSize(child).X;
}
