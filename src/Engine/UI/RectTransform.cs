using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's. Coordinates are canvas units with y down: anchor (0,0) is the
/// parent's top-left corner and (1,1) its bottom-right; a positive anchored y moves down. Scale comes from the
/// object's transform, about the pivot; the transform's rotation turns sprites as drawn but not the rectangle that
/// layouts and the pointer use. The UI system computes <see cref="Size"/> and <see cref="WorldRect"/> each frame.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>Point of the rectangle, in 0..1 of its size, that the anchored position places and that scale turns about.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot's offset from the anchor reference point (the anchors' box at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors; the plain size when both anchors are one point.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 LocalScale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Rectangle in reference pixels (the pointer's and the screen draw list's space), as of the last layout.</summary>
    public Rect WorldRect { get; internal set; }

    /// <summary>Reference pixels per canvas unit of this object, scales of the parents included.</summary>
    public Vector2 WorldScale { get; internal set; } = Vector2.One;

    /// <summary>The local rectangle, relative to the pivot, in canvas units.</summary>
    public Rect Rect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Top-left corner's offset from the anchors' top-left.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var d = value - OffsetMin;
            SizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - Pivot);
        }
    }

    /// <summary>Bottom-right offset from the anchors' bottom-right.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var d = value - OffsetMax;
            SizeDelta += d;
            AnchoredPosition += d * Pivot;
        }
    }

    /// <summary>Anchors to the parent's corners with no margin, so it fills the parent.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, at a position and size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = Parent?.Size ?? Vector2.Zero;
        if (horizontal) SizeDelta = SizeDelta with { X = size - parentSize.X * (anchorMax.X - anchorMin.X) };
        else SizeDelta = SizeDelta with { Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y) };
    }

    public bool ContainsScreenPoint(Vector2 point) => WorldRect.Contains(point);

    /// <summary>A reference-pixel point in this rectangle's canvas units, from its top-left corner.</summary>
    public Vector2 ScreenToLocal(Vector2 point)
    {
        var s = WorldScale;
        return new Vector2(s.X == 0 ? 0 : (point.X - WorldRect.X) / s.X, s.Y == 0 ? 0 : (point.Y - WorldRect.Y) / s.Y);
    }

    /// <summary>Computes this rectangle inside a parent laid out at <paramref name="parentSize"/> with the given world mapping.</summary>
    internal void Compute(Vector2 parentSize, Vector2 parentOrigin, Vector2 parentScale)
    {
        var aMin = parentSize * anchorMin;
        var aMax = parentSize * anchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivot = Pivot;
        var pivotPos = aMin + (aMax - aMin) * pivot + AnchoredPosition;
        var scale = parentScale * LocalScale;
        var origin = parentOrigin + parentScale * pivotPos - scale * (pivot * size);
        Size = size;
        HasLayout = true;
        WorldScale = scale;
        WorldOrigin = origin;
        var extent = scale * size;
        float x = extent.X < 0 ? origin.X + extent.X : origin.X;
        float y = extent.Y < 0 ? origin.Y + extent.Y : origin.Y;
        WorldRect = new Rect(x, y, MathF.Abs(extent.X), MathF.Abs(extent.Y));
    }

    // Whether the canvas groups above let its widgets be used, as of the last draw.
    internal bool groupInteractable = true;

    /// <summary>False until the first layout gave it a size.</summary>
    public bool HasLayout { get; internal set; }

    /// <summary>World position of the local top-left corner (before any flip by negative scale).</summary>
    internal Vector2 WorldOrigin { get; set; }

    /// <summary>The rect transform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
}
