/*
 * Keeps a number between two bounds and mirrors it in the anchors of a fill and a handle. Pointer
 * presses, drags, navigation steps and property changes all end in Set, which clamps, rounds,
 * redraws and then notifies. UpdateVisuals maps the value to a fraction of the track, and
 * SetFromPointer does the reverse, so both must flip reversed directions alike.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it, or by navigation along its
/// direction. The fill rectangle stretches up to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IBeginDragHandler
{
    private float value;
    private float minValue;
    private float maxValue = 1f;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public bool WholeNumbers { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        // Runs the current value through Set again: with a value of 0.2 and a maximum of 1, a
        // minimum of 0.5 moves it to 0.5 and raises the event.
        set { minValue = value; Set(this.value, notify: true); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, notify: true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of a division by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    private void Set(float v, bool notify)
    {
        // Sorted because the bounds may be set in either order and Math.Clamp throws when the
        // minimum exceeds the maximum.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // Redraws even when the value is unchanged, since a bound may have moved: 0.5 sits at half
        // of 0..1 but at a quarter of 0..2.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        // At a quarter, a right-to-left slider has t = 0.75, and its fill spans 0.75 to 1.
        if (Reversed) t = 1f - t;
        // Screen y points down, so "bottom to top" grows from the larger y.
        if (FillRect is not null)
        {
            if (Horizontal)
            {
                FillRect.AnchorMin = Reversed ? new Vector2(t, 0) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(t, 1);
            }
            else
            {
                FillRect.AnchorMin = Reversed ? new Vector2(0, t) : Vector2.Zero;
                FillRect.AnchorMax = Reversed ? Vector2.One : new Vector2(1, t);
            }
        }
        if (HandleRect is not null)
        {
            // Equal anchors along the slide pin the handle to one point; across it they span the
            // track.
            HandleRect.AnchorMin = Horizontal ? new Vector2(t, 0) : new Vector2(0, t);
            HandleRect.AnchorMax = Horizontal ? new Vector2(t, 1) : new Vector2(1, t);
        }
    }

    public override void OnPointerDown(UIEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnBeginDrag(UIEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(UIEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 point)
    {
        // The track is the fill's parent when there is one, else the slider itself.
        var track = FillRect?.Parent ?? HandleRect?.Parent ?? RectTransform;
        // Anchors are fractions of the parent, so the pointer is measured against that same
        // rectangle.
        var r = track.WorldRect;
        float t = Horizontal
            ? (r.Width <= 0 ? 0 : (point.X - r.X) / r.Width)
            : (r.Height <= 0 ? 0 : (point.Y - r.Y) / r.Height);
        t = Math.Clamp(t, 0f, 1f);
        // Undoes the flip in UpdateVisuals: a press at 0.75 of a right-to-left track means 0.25.
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public override void OnMove(UIEventData eventData)
    {
        if (!IsInteractable()) { base.OnMove(eventData); return; }
        var dir = eventData.MoveDirection;
        bool along = Horizontal ? dir is MoveDirection.Left or MoveDirection.Right : dir is MoveDirection.Up or MoveDirection.Down;
        // Moves across the track leave the slider; moves along it change the value unless an
        // explicit neighbour is usable that way.
        if (!along || Navigation.Mode == NavigationMode.Explicit && FindNeighbour(dir) is not null)
        {
            base.OnMove(eventData);
            return;
        }
        bool towardEnd = dir is MoveDirection.Right or MoveDirection.Down;
        // Makes Up raise a bottom-to-top slider.
        if (Reversed) towardEnd = !towardEnd;
        float step = WholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        Value += towardEnd ? step : -step;
        // Marked used even at a bound, where clamping leaves the value as it was.
        eventData.Used = true;
    }
}
