/*
 * Turns pointer, selection and navigation events into one SelectionState and shows it on a
 * graphic. The pointer handlers just record flags; CurrentState ranks them afresh on each read,
 * and ApplyTransition, which the UI system calls before drawing, turns the result into a tint or a
 * sprite. Awake has to store the rectangle before IsInteractable or a neighbour search can run.
 * OnMove asks FindNeighbour for a target and selects it through the UI system, where enabling and
 * disabling register and unregister the widget.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// A widget the pointer and navigation can reach: interactable flag, state transitions on a target graphic,
/// neighbours for keyboard and gamepad moves, and selection.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private Graphic? targetGraphic;
    private bool targetResolved;
    /// <summary>
    /// Both ends of the running fade; tintTo also remembers the last target, so a fade restarts
    /// when the target changes and not on each call.
    /// </summary>
    private Color tintFrom = Color.White, tintTo = Color.White;
    private double tintStart;

    public bool Interactable { get; set; } = true;

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>
    /// A struct, so reading it gives a copy; to change one neighbour, assign a whole new
    /// Navigation.
    /// </summary>
    public Navigation Navigation { get; set; } = Navigation.Automatic;

    /// <summary>The graphic that shows the state; the first graphic on this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            // The lookup runs once and its result is kept even when null, so a graphic added after
            // the first read is not picked up. Assigning the property, null included, also ends
            // the lookup.
            if (!targetResolved) { targetGraphic ??= GetComponent<Graphic>(); targetResolved = true; }
            return targetGraphic;
        }
        set
        {
            targetGraphic = value;
            targetResolved = true;
        }
    }

    public UIImage? Image => TargetGraphic as UIImage;

    public RectTransform RectTransform { get; private set; } = null!;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>
    /// Compares game objects, not components, and is false when there is no UI system to ask.
    /// </summary>
    public bool IsSelected => Runtime.GetSystem<UISystem>()?.CurrentSelected == GameObject;

    public SelectionState CurrentState
    {
        get
        {
            // The order is the ranking: a selected widget with the pointer over it reads Selected,
            // not Highlighted, and one that is not interactable reads Disabled even while pressed.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && RectTransform.groupInteractable;

    /// <summary>Makes this the selected object.</summary>
    public void Select() => UISystem.For(Runtime).SetSelected(GameObject);

    protected override void Awake() => RectTransform = RectTransform.Of(GameObject);

    protected override void OnEnable() => UISystem.For(Runtime).Register(this);

    protected override void OnDisable()
    {
        // Cleared so that a press or hover from before the disable does not show when the widget
        // is enabled again.
        IsPointerInside = false;
        IsPointerDown = false;
        UISystem.For(Runtime).Unregister(this);
        ApplyTransition();
    }

    /// <summary>Shows the current state on the target graphic; the UI system calls it before drawing.</summary>
    internal void ApplyTransition()
    {
        var g = TargetGraphic;
        if (g is null || g.IsDestroyed) return;
        // An inactive widget is shown as Normal, although CurrentState would call it Disabled
        // because IsInteractable requires it to be active.
        var state = IsActiveAndEnabled ? CurrentState : SelectionState.Normal;
        switch (Transition)
        {
            case SelectableTransition.ColorTint:
                var tint = Colors.For(state);
                float m = Colors.ColorMultiplier;
                // The multiplier scales alpha along with the colour: 0.5 with a multiplier of 1.5
                // becomes 0.75 in each channel.
                var target = new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m);
                double now = Runtime.Time.UnscaledTime;
                if (target != tintTo)
                {
                    // Starts from the tint on the graphic now, not from the old target, so a fade
                    // interrupted halfway carries on without a jump.
                    tintFrom = g.TintColor;
                    tintTo = target;
                    tintStart = now;
                }
                float fade = Colors.FadeDuration;
                // A duration of zero or less sets the target at once and avoids dividing by zero.
                // With 0.1 s, a call 0.05 s after the start blends halfway.
                g.TintColor = fade <= 0f ? tintTo : Color.Lerp(tintFrom, tintTo, (float)((now - tintStart) / fade));
                break;
            case SelectableTransition.SpriteSwap:
                // Graphics other than UIImage have no sprite to swap and are left as they are.
                if (g is UIImage image) image.OverrideSprite = SpriteState.For(state);
                break;
        }
    }

    // Navigation ---------------------------------------------------------------------------------

    public Selectable? FindSelectableOnLeft() => FindNeighbour(MoveDirection.Left);

    public Selectable? FindSelectableOnRight() => FindNeighbour(MoveDirection.Right);

    public Selectable? FindSelectableOnUp() => FindNeighbour(MoveDirection.Up);

    public Selectable? FindSelectableOnDown() => FindNeighbour(MoveDirection.Down);

    public Selectable? FindNeighbour(MoveDirection direction)
    {
        var nav = Navigation;
        switch (nav.Mode)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                var s = direction switch
                {
                    MoveDirection.Up => nav.SelectOnUp,
                    MoveDirection.Down => nav.SelectOnDown,
                    MoveDirection.Left => nav.SelectOnLeft,
                    MoveDirection.Right => nav.SelectOnRight,
                    _ => null,
                };
                // A named neighbour that is destroyed or not interactable ends the move; there is
                // no fallback to the nearest one.
                return s.IsAlive() && s.IsInteractable() ? s : null;
            // These two cases reject directions off the mode's axis; permitted directions match no
            // case and go on to FindNearest.
            case NavigationMode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down:
            case NavigationMode.Vertical when direction is MoveDirection.Left or MoveDirection.Right:
                return null;
        }
        return FindNearest(direction);
    }

    /// <summary>The interactable selectable whose centre lies most directly and closely in the direction.</summary>
    private Selectable? FindNearest(MoveDirection direction)
    {
        var axis = direction switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1), // screen y points down
            _ => new Vector2(0, 1),
        };
        // World rectangles share reference pixels, so widgets under different parents and scales
        // can be compared. They date from the last layout.
        var from = RectTransform.WorldRect.Center;
        Selectable? best = null;
        float bestScore = 0f;
        var system = UISystem.For(Runtime);
        var all = system.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || s.Navigation.Mode == NavigationMode.None || !system.IsReachable(s)) continue;
            var d = s.RectTransform.WorldRect.Center - from;
            float along = Vector2.Dot(d, axis);
            // Drops centres level with or behind this one. It also drops a centre at the same
            // point, so the squared length below is never zero.
            if (along <= 0f) continue;
            // Along the axis over the squared distance: prefers near and straight ahead.
            float score = along / d.LengthSquared();
            // A centre 100 straight ahead scores 100 / 10000 = 0.01, while one 50 ahead and 100
            // aside scores 50 / 12500 = 0.004 and loses. On a tie the earlier entry in the list
            // stays.
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    public virtual void OnMove(UIEventData eventData)
    {
        var next = FindNeighbour(eventData.MoveDirection);
        // With no neighbour the event stays unused and the selection stays here.
        if (next is null) return;
        next.Select();
        eventData.Used = true;
    }

    // Pointer ---------------------------------------------------------------------------------

    public virtual void OnPointerEnter(UIEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(UIEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(UIEventData eventData)
    {
        // Buttons other than the left one do not put the widget in the Pressed state.
        if (eventData.Button == MouseButton.Left) IsPointerDown = true;
    }

    public virtual void OnPointerUp(UIEventData eventData) => IsPointerDown = false;

    /// <summary>
    /// Empty because IsSelected asks the UI system directly; subclasses can override it to react.
    /// </summary>
    public virtual void OnSelect(UIEventData eventData) { }

    public virtual void OnDeselect(UIEventData eventData) { }
}
