using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by drag and wheel, clamped so the content never leaves a gap.
/// Normalised positions run from 0 (content's left or top edge at the viewport's) to 1 (its right or bottom edge).
/// The content must be a child of the viewport.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Clamped keeps the content within bounds; otherwise it may be moved anywhere.</summary>
    public bool Clamped { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    private float pendingX = float.NaN, pendingY = float.NaN;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Content's top-left in the viewport's canvas units, from its anchors, position, size and scale.</summary>
    private Vector2 ContentOrigin(RectTransform content, Vector2 viewSize)
    {
        var reference = viewSize * (content.AnchorMin + (content.AnchorMax - content.AnchorMin) * content.Pivot);
        return reference + content.AnchoredPosition - content.Pivot * ContentExtent(content);
    }

    private static Vector2 ContentExtent(RectTransform content) => content.Size * content.LocalScale;

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        var view = ViewRect.Size;
        float range = Axis(ContentExtent(Content), axis) - Axis(view, axis);
        if (range <= 0f) return 0f;
        return -Axis(ContentOrigin(Content, view), axis) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        if (!Content.HasLayout || !ViewRect.HasLayout)
        {
            // Screens often scroll to an item as they open, before the first layout; remember it until then.
            if (axis == 0) pendingX = value;
            else pendingY = value;
            return;
        }
        var view = ViewRect.Size;
        float range = Axis(ContentExtent(Content), axis) - Axis(view, axis);
        if (range <= 0f) return;
        float target = -Math.Clamp(value, 0f, 1f) * range;
        float current = Axis(ContentOrigin(Content, view), axis);
        Move(axis == 0 ? new Vector2(target - current, 0) : new Vector2(0, target - current));
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Moves the content by canvas units, then clamps.</summary>
    private void Move(Vector2 delta)
    {
        if (Content is null) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + delta;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    private void Clamp()
    {
        if (Content is null || !Clamped) return;
        var view = ViewRect.Size;
        var extent = ContentExtent(Content);
        var origin = ContentOrigin(Content, view);
        var fix = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = Axis(origin, axis), range = Axis(extent, axis) - Axis(view, axis);
            // Content smaller than the view stays at the start; larger content may not leave a gap at either end.
            float min = range > 0 ? -range : 0f, max = 0f;
            float clamped = Math.Clamp(o, min, max);
            if (axis == 0) fix.X = clamped - o;
            else fix.Y = clamped - o;
        }
        if (fix != Vector2.Zero) Content.AnchoredPosition += fix;
    }

    protected override void LateUpdate() => Clamp();

    protected override void OnEnable() => UISystem.For(Runtime).Register(this);

    protected override void OnDisable() => UISystem.For(Runtime).Unregister(this);

    /// <summary>Applies a position set before the content was laid out; true when it moved.</summary>
    internal bool ApplyPending()
    {
        if (float.IsNaN(pendingX) && float.IsNaN(pendingY)) return false;
        if (Content is null || !Content.HasLayout || !ViewRect.HasLayout) return false;
        float x = pendingX, y = pendingY;
        pendingX = pendingY = float.NaN;
        if (!float.IsNaN(x)) SetNormalized(0, x);
        if (!float.IsNaN(y)) SetNormalized(1, y);
        return true;
    }

    public void OnBeginDrag(UIEventData eventData) => IsDragging = true;

    public void OnDrag(UIEventData eventData)
    {
        if (Content is null) return;
        var scale = ViewRect.WorldScale;
        var d = new Vector2(scale.X == 0 ? 0 : eventData.Delta.X / scale.X, scale.Y == 0 ? 0 : eventData.Delta.Y / scale.Y);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        Move(d);
    }

    public void OnEndDrag(UIEventData eventData) => IsDragging = false;

    public void OnScroll(UIEventData eventData)
    {
        float amount = eventData.ScrollDelta.Y * ScrollSensitivity;
        // The wheel scrolls vertically, or horizontally in a view that only scrolls sideways.
        Move(Vertical ? new Vector2(0, amount) : Horizontal ? new Vector2(amount, 0) : Vector2.Zero);
    }
}
