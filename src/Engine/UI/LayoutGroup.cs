using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>Places the active children of its object; they are anchored at its top-left and positioned each frame.</summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> children = new();

    public RectOffset Padding { get; set; }

    /// <summary>Where the children's block sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The size this group wants for its children and padding.</summary>
    public abstract Vector2 PreferredSize(RectTransform self);

    /// <summary>Sets the children's anchors, positions and (where controlled) sizes inside <paramref name="self"/>.</summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>Active children that take part, in sibling order; reused list.</summary>
    protected List<RectTransform> LayoutChildren(RectTransform self)
    {
        children.Clear();
        var list = self.Transform.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i].GameObject;
            if (!obj.ActiveSelf) continue;
            var rt = obj.GetComponent<RectTransform>();
            if (rt is null || LayoutUtility.Ignores(rt)) continue;
            children.Add(rt);
        }
        return children;
    }

    /// <summary>Puts a child's top-left corner at a point of the group, in canvas units.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + child.Pivot.X * width, y + child.Pivot.Y * height);
    }

    protected float AlignX(float free) => (int)ChildAlignment % 3 * 0.5f * free;

    protected float AlignY(float free) => (int)ChildAlignment / 3 * 0.5f * free;
}
