/*
 * Canvases, selectables and scroll rects are registered here, and two calls per frame drive them.
 * EarlyUpdate turns input into handler calls: RoutePointer deals with hover, press, drag, click
 * and wheel, then RouteNavigation with moves, submit and cancel. Render lays out the canvases,
 * applies scrolls and transitions, and draws while it rebuilds raycastOrder. That list links the
 * two halves, since pointer hits and keyboard reachability both read it, so nothing can be hit
 * before a first Render. Handlers share one event data instance.
 */
using System.Numerics;

namespace Nettlerun.Engine.UI;

/// <summary>
/// Runs the screen-space UI of one runtime. Early in the frame it routes the pointer to the topmost raycast target
/// (as drawn last frame) and keyboard or gamepad navigation to the selected object; in the render phase it lays out
/// every canvas and emits its draw commands into <see cref="FrameDrawing.Screen"/>. Steady frames allocate nothing.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private const float NavigationRepeatDelay = 0.4f;
    private const float NavigationRepeatRate = 0.1f;
    private const float StickThreshold = 0.5f;

    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> batches = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<ScrollRect> scrollRects = new();
    /// <summary>
    /// Graphics in the order Draw visited them, so the last entry is the topmost. Draw rebuilds it,
    /// and hit tests walk it backwards.
    /// </summary>
    private readonly List<Graphic> raycastOrder = new(512);
    /// <summary>
    /// The object last hit and its ancestors, innermost first. UpdateHover compares it with the new
    /// chain in hoverScratch to find what was left and entered.
    /// </summary>
    private readonly List<GameObject> hovered = new(16);
    private readonly List<GameObject> hoverScratch = new(16);
    private readonly UIDrawContext context = new();
    /// <summary>
    /// Reset clears only Used, MoveDirection and ScrollDelta, so the press position, button and
    /// drag fields last from press to release.
    /// </summary>
    private readonly UIEventData data = new();
    private int nextRegistration;
    /// <summary>
    /// Separate upward searches fill these three, so a press on a button inside a draggable panel
    /// can press and click the button but drag the panel. All three are cleared when the press
    /// ends.
    /// </summary>
    private GameObject? pressTarget, clickTarget, dragTarget;
    private bool dragging, pressed;
    private MoveDirection heldDirection;
    private double nextRepeatAt;

    public override int Order => 200;

    /// <summary>The window's size in pixels; the backend sets it. Reference 1280x720 until then.</summary>
    public Vector2 WindowSize { get; set; } = new(FrameDrawing.ReferenceWidth, FrameDrawing.ReferenceHeight);

    /// <summary>Reference pixels the pointer must travel from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    public EventSystem? EventSystem { get; internal set; }

    public GameObject? CurrentSelected { get; private set; }

    public GameObject? FirstSelected { get; set; }

    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>
    /// Whether the selected object wears the focus ring: on from the start and after any navigation key, off
    /// after a pointer press, so keyboard and gamepad players always see where Enter goes.
    /// </summary>
    public bool FocusRingShown { get; set; } = true;

    /// <summary>The topmost object under the pointer as of this frame's routing.</summary>
    public GameObject? PointerOver { get; private set; }

    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The UI system of a runtime, added on first use.</summary>
    public static UISystem For(EngineRuntime runtime) => runtime.GetSystem<UISystem>() ?? runtime.AddSystem(new UISystem());

    // Registration ------------------------------------------------------------------------------

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        // The index breaks ties between canvases with equal sort keys. A canvas that leaves and
        // registers again gets a higher one and moves above its equals.
        canvas.registrationIndex = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void Unregister(Selectable s) => selectables.Remove(s);

    internal void Register(ScrollRect s)
    {
        if (!scrollRects.Contains(s)) scrollRects.Add(s);
    }

    internal void Unregister(ScrollRect s) => scrollRects.Remove(s);

    // Selection ---------------------------------------------------------------------------------

    public void SetSelected(GameObject? obj)
    {
        if (obj is not null && obj.IsDestroyed) obj = null;
        if (obj == CurrentSelected) return;
        var old = CurrentSelected;
        // The field changes before either handler runs, so code in OnDeselect already sees the new
        // selection.
        CurrentSelected = obj;
        data.Reset();
        if (old.IsAlive()) Execute<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d));
        if (obj is not null) Execute<ISelectHandler>(obj, static (h, d) => h.OnSelect(d));
    }

    /// <summary>
    /// Drops the references to a destroyed object without sending it deselect, pointer up or exit.
    /// Losing the drag target ends the drag too, while the press itself lasts until the button is
    /// up.
    /// </summary>
    public override void ObjectDestroyed(GameObject obj)
    {
        if (CurrentSelected == obj) CurrentSelected = null;
        if (pressTarget == obj) pressTarget = null;
        if (clickTarget == obj) clickTarget = null;
        if (dragTarget == obj) { dragTarget = null; dragging = false; }
        hovered.Remove(obj);
    }

    // Raycasts ----------------------------------------------------------------------------------

    /// <summary>The topmost raycast target at a reference-pixel point, as drawn in the last frame.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        for (int i = raycastOrder.Count - 1; i >= 0; i--)
        {
            var g = raycastOrder[i];
            if (Hits(g, point)) return g.GameObject;
        }
        return null;
    }

    /// <summary>Every raycast target at a point, topmost first.</summary>
    public void RaycastAll(Vector2 point, List<GameObject> results)
    {
        for (int i = raycastOrder.Count - 1; i >= 0; i--)
            if (Hits(raycastOrder[i], point)) results.Add(raycastOrder[i].GameObject);
    }

    private static bool Hits(Graphic g, Vector2 point)
    {
        // Graphics may have been destroyed or disabled since they were drawn, so their live state
        // is checked here. The clip and the group flag are the values DrawNode stored on them.
        if (g.IsDestroyed || !g.IsActiveAndEnabled || !g.RaycastTarget || !g.groupBlocksRaycasts) return false;
        if (g.hasClip && !g.clip.Contains(point)) return false;
        return g.HitTest(point);
    }

    // Frame: input ------------------------------------------------------------------------------

    public override void EarlyUpdate()
    {
        var input = Runtime.Input;
        // The pointer goes first, so a key in the same frame acts on what the press has just
        // selected, and a navigation key turns the focus ring back on.
        RoutePointer(input);
        RouteNavigation(input);
    }

    private void RoutePointer(InputState input)
    {
        var pos = input.PointerPosition;
        var hit = Raycast(pos);
        PointerOver = hit;
        data.Reset();
        data.Position = pos;
        data.Delta = input.PointerDelta;
        data.PointerEnter = hit;
        UpdateHover(hit);

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            FocusRingShown = false;
            PressStart(hit, pos);
        }

        if (pressed && input.GetMouseButton(MouseButton.Left) && dragTarget is not null)
        {
            // The distance is measured from the press, not from the last frame. After a press at
            // (100, 100) with a threshold of 8, a pointer at (105, 106) is about 7.8 away and does
            // not drag yet; (106, 106) is about 8.5 away and does.
            if (!dragging && Vector2.Distance(pos, data.PressPosition) >= DragThreshold)
            {
                dragging = true;
                data.IsDragging = true;
                Execute<IBeginDragHandler>(dragTarget, static (h, d) => h.OnBeginDrag(d), exact: true);
            }
            // The target is tested again because the begin handler may have led to its removal.
            // The first drag event follows in the same frame as the begin event.
            if (dragging && input.PointerDelta != Vector2.Zero && dragTarget is not null)
                Execute<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d), exact: true);
        }

        // This tests the button's state rather than a release event, so a press also ends in its
        // own frame if the button is already up by then.
        if (pressed && !input.GetMouseButton(MouseButton.Left)) PressEnd(hit);

        if (input.WheelDelta != 0f && hit is not null)
        {
            data.ScrollDelta = new Vector2(0f, input.WheelDelta);
            Execute<IScrollHandler>(hit, static (h, d) => h.OnScroll(d));
        }
    }

    private void PressStart(GameObject? hit, Vector2 pos)
    {
        pressed = true;
        dragging = false;
        data.PressPosition = pos;
        data.Button = MouseButton.Left;
        data.IsDragging = false;
        pressTarget = hit is null ? null : Execute<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
        dragTarget = hit is null ? null : FindHandler<IDragHandler>(hit);
        // With no pointer-down handler, the click target stands in, so PointerPress still names an
        // object when something clickable was hit.
        pressTarget ??= clickTarget;
        data.PointerPress = pressTarget;
        data.PointerDrag = dragTarget;
        // A press selects what it lands on, and clears the selection when it lands on nothing selectable.
        var selectable = hit is null ? null : FindComponent<Selectable>(hit);
        // Pressing a selectable that is not interactable leaves the selection as it was, neither
        // moving nor clearing it.
        if (selectable is null || selectable.IsInteractable()) SetSelected(selectable?.GameObject);
    }

    private void PressEnd(GameObject? hit)
    {
        pressed = false;
        // The order is up, click, end of drag. The exact flag sends each to the object captured at
        // the press, wherever the pointer is now.
        if (pressTarget is not null) Execute<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d), exact: true);
        // The click handler found under the release must be the one found at the press, so sliding
        // off a button cancels its click, while moving between its children does not. A drag
        // suppresses the click.
        if (clickTarget is not null && !dragging && hit is not null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
            Execute<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d), exact: true);
        if (dragging && dragTarget is not null) Execute<IEndDragHandler>(dragTarget, static (h, d) => h.OnEndDrag(d), exact: true);
        dragging = false;
        data.IsDragging = false;
        // Targets are cleared last because the calls above still need them.
        pressTarget = clickTarget = dragTarget = null;
    }

    private void UpdateHover(GameObject? hit)
    {
        hoverScratch.Clear();
        // The chain includes all ancestors, so a panel counts as hovered while the pointer is over
        // one of its children.
        for (var t = hit?.Transform; t is not null; t = t.Parent) hoverScratch.Add(t.GameObject);
        for (int i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            // Exits go out before enters. Moving between two children of one panel sends an exit
            // to the first and an enter to the second; the panel is in both chains and hears
            // nothing.
            if (!hoverScratch.Contains(old) && !old.IsDestroyed)
                ExecuteOn<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        // Walking backwards enters the outermost object first, so a parent hears of the pointer
        // before its children.
        for (int i = hoverScratch.Count - 1; i >= 0; i--)
        {
            var now = hoverScratch[i];
            if (!hovered.Contains(now)) ExecuteOn<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.Clear();
        hovered.AddRange(hoverScratch);
    }

    private void RouteNavigation(InputState input)
    {
        if (!SendNavigationEvents) return;
        var selected = CurrentSelected;
        if (selected is not null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            // The selection went away with its panel: the focus goes back to the screen's first object.
            selected = null;
            // If the first object cannot take the focus either, selected stays null while
            // CurrentSelected keeps the old object. The next move or submit then goes to
            // SelectFirst.
            if (FirstSelected.IsAlive() && FirstSelected.ActiveInHierarchy && FindComponent<Selectable>(FirstSelected) is { } first && IsReachable(first))
            {
                SetSelected(FirstSelected);
                selected = FirstSelected;
            }
        }
        var selectedSelectable = selected is null ? null : FindComponent<Selectable>(selected);
        // A selection hidden behind a panel that opened over it no longer counts: the keys go to the panel.
        if (selectedSelectable is not null && !IsReachable(selectedSelectable))
        {
            selected = null;
            selectedSelectable = null;
        }

        bool tab = input.GetKeyDown(Key.Tab);
        bool backwards = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool cancel = input.GetKeyDown(Key.Escape) || AnyPadDown(input, GamepadButton.East);

        // A focused text field takes the keyboard for itself, but Tab still leaves it and Escape still cancels.
        if (selected is not null && selected.GetComponent<InputField>() is { IsFocused: true })
        {
            if (tab) SelectNextInOrder(selectedSelectable, backwards);
            else if (cancel) Execute<ICancelHandler>(selected, static (h, d) => h.OnCancel(d));
            return;
        }

        // ReadMove advances the repeat timer, so it may be called only once per frame; a second
        // call would lose the move the first one reported.
        var move = ReadMove(input);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || AnyPadDown(input, GamepadButton.South);
        if (move == MoveDirection.None && !submit && !cancel && !tab) return;
        FocusRingShown = true;

        if (tab)
        {
            SelectNextInOrder(selectedSelectable, backwards);
            return;
        }
        if (selected is null)
        {
            // The first key shows where the focus is; the next one acts on it.
            if (move != MoveDirection.None || submit) SelectFirst();
            return;
        }
        data.Reset();
        if (move != MoveDirection.None)
        {
            data.MoveDirection = move;
            Execute<IMoveHandler>(selected, static (h, d) => h.OnMove(d));
        }
        // The selection is read again because the move may have changed it: a move and a submit in
        // the same frame submit the newly selected object. Cancel does the same after the submit.
        if (submit && CurrentSelected is { } s) Execute<ISubmitHandler>(s, static (h, d) => h.OnSubmit(d));
        if (cancel && CurrentSelected is { } c) Execute<ICancelHandler>(c, static (h, d) => h.OnCancel(d));
    }

    /// <summary>
    /// Whether the keyboard may reach a selectable: it is interactable and the pointer could reach it too, so no
    /// panel drawn over it hides it.
    /// </summary>
    public bool IsReachable(Selectable selectable)
    {
        if (!selectable.IsInteractable()) return false;
        // One raycast at the centre decides. The hit must be the selectable's object or a
        // descendant, so a selectable with no raycast target at its centre is out of reach for the
        // keyboard too.
        var hit = Raycast(selectable.RectTransform.WorldRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == selectable.GameObject) return true;
        return false;
    }

    private void SelectFirst()
    {
        if (FirstSelected.IsAlive() && FirstSelected.ActiveInHierarchy
            && FindComponent<Selectable>(FirstSelected) is { Navigation.Mode: not NavigationMode.None } first && IsReachable(first))
        {
            SetSelected(FirstSelected);
            return;
        }
        SelectNextInOrder(null, backwards: false);
    }

    /// <summary>Tab order: reachable selectables in reading order (rows top to bottom, each left to right), wrapping round.</summary>
    private void SelectNextInOrder(Selectable? from, bool backwards)
    {
        // best is the nearest candidate past the current one in the chosen direction, and wrap is
        // the candidate to restart from when nothing lies beyond. Comparing with backwards flips
        // the order test for both. In the order A, B, C, going forwards from C finds no best; A
        // and B compete for wrap and A wins. With no current one, every candidate competes for
        // best.
        Selectable? best = null, wrap = null;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (s == from || s.Navigation.Mode == NavigationMode.None || !IsReachable(s)) continue;
            if (from is null || ReadsBefore(from, s) != backwards)
            {
                if (best is null || ReadsBefore(s, best) != backwards) best = s;
            }
            else if (wrap is null || ReadsBefore(s, wrap) != backwards)
            {
                wrap = s;
            }
        }
        var next = best ?? wrap;
        // When nothing else is reachable the selection stays where it is.
        if (next is not null) SetSelected(next.GameObject);
    }

    /// <summary>
    /// Centres at heights 100 and 103 share a row, so the one further left reads first; at 100 and
    /// 105 the upper one does.
    /// </summary>
    private static bool ReadsBefore(Selectable a, Selectable b)
    {
        var pa = a.RectTransform.WorldRect.Center;
        var pb = b.RectTransform.WorldRect.Center;
        // Within a few pixels counts as one row.
        if (MathF.Abs(pa.Y - pb.Y) > 4f) return pa.Y < pb.Y;
        return pa.X < pb.X;
    }

    /// <summary>
    /// Takes one direction from the first source that has it, keyboard before gamepads and lower
    /// pads before higher, then decides whether it counts as a new move, a repeat or nothing.
    /// </summary>
    private MoveDirection ReadMove(InputState input)
    {
        var held = MoveDirection.None;
        if (input.GetKey(Key.Left)) held = MoveDirection.Left;
        else if (input.GetKey(Key.Right)) held = MoveDirection.Right;
        else if (input.GetKey(Key.Up)) held = MoveDirection.Up;
        else if (input.GetKey(Key.Down)) held = MoveDirection.Down;
        for (int pad = 0; pad < InputState.MaxGamepads && held == MoveDirection.None; pad++)
        {
            if (input.GetGamepadButton(pad, GamepadButton.DPadLeft)) held = MoveDirection.Left;
            else if (input.GetGamepadButton(pad, GamepadButton.DPadRight)) held = MoveDirection.Right;
            else if (input.GetGamepadButton(pad, GamepadButton.DPadUp)) held = MoveDirection.Up;
            else if (input.GetGamepadButton(pad, GamepadButton.DPadDown)) held = MoveDirection.Down;
            else if (input.IsGamepadConnected(pad))
            {
                var stick = input.GetLeftStick(pad);
                // The stronger axis wins and a tie goes to the horizontal. A stick at (0.6, -0.7)
                // passes the threshold on both axes but moves down.
                if (MathF.Abs(stick.X) >= StickThreshold && MathF.Abs(stick.X) >= MathF.Abs(stick.Y))
                    held = stick.X < 0 ? MoveDirection.Left : MoveDirection.Right;
                else if (MathF.Abs(stick.Y) >= StickThreshold)
                    held = stick.Y > 0 ? MoveDirection.Up : MoveDirection.Down; // stick y points up
            }
        }
        double now = Runtime.Time.UnscaledTime;
        // A changed direction acts at once and restarts the delay. Held from time 10.0, a
        // direction fires at 10.0, again at about 10.4 and then roughly every 0.1 seconds.
        // Releasing it stores None, so the next press is immediate again. Unscaled time keeps this
        // working while game time is slowed or stopped.
        if (held != heldDirection)
        {
            heldDirection = held;
            nextRepeatAt = now + NavigationRepeatDelay;
            return held;
        }
        if (held == MoveDirection.None || now < nextRepeatAt) return MoveDirection.None;
        // The next repeat counts from now, so a slow frame yields one move and no burst to catch
        // up.
        nextRepeatAt = now + NavigationRepeatRate;
        return held;
    }

    private static bool AnyPadDown(InputState input, GamepadButton button)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GetGamepadButtonDown(pad, button)) return true;
        return false;
    }

    // Handler lookup ----------------------------------------------------------------------------

    /// <summary>The nearest object, from <paramref name="start"/> up, with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HandlerOn<T>(t.GameObject) is not null) return t.GameObject;
        return null;
    }

    private static T? HandlerOn<T>(GameObject obj) where T : class
    {
        // An inactive object handles nothing. Among its components a Behaviour must also be active
        // and enabled, while other kinds only have to be alive.
        if (!obj.ActiveInHierarchy) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T handler && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return handler;
        }
        return null;
    }

    private static T? FindComponent<T>(GameObject start) where T : Component
    {
        // The search shares HandlerOn, so a disabled component is passed over and the climb goes
        // on to the ancestors.
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (HandlerOn<T>(t.GameObject) is { } found) return found;
        return null;
    }

    /// <summary>Sends to every handler on the nearest object that has one; returns that object.</summary>
    private GameObject? Execute<T>(GameObject start, Action<T, UIEventData> send, bool exact = false) where T : class
    {
        // An exact send skips the search, which keeps the events of a press on the object that
        // took it instead of letting them climb to an ancestor.
        var target = exact ? start : FindHandler<T>(start);
        if (target is null) return null;
        ExecuteOn(target, send);
        return target;
    }

    /// <summary>
    /// Calls every live, enabled handler of the type on this object, without looking at its
    /// ancestors. The event data is passed as an argument, so the callers' lambdas can be static
    /// and need no closure.
    /// </summary>
    private void ExecuteOn<T>(GameObject target, Action<T, UIEventData> send) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try
            {
                send(handler, data);
            }
            catch (Exception ex)
            {
                // A broken handler must not leave the press or drag state stuck.
                Log.Exception(ex);
            }
        }
    }

    // Frame: layout and drawing -----------------------------------------------------------------

    public override void Render()
    {
        Layout();
        // Scroll positions set before their content had a size apply now, and this frame shows them.
        bool moved = false;
        // The compound assignment does not short-circuit, so every scroll rect applies its
        // position even after one has already moved.
        for (int i = 0; i < scrollRects.Count; i++) moved |= scrollRects[i].ApplyPending();
        if (moved) Layout();
        // Transitions run after layout and before drawing, so a state change made earlier in the
        // frame already shows in it.
        for (int i = 0; i < selectables.Count; i++) selectables[i].ApplyTransition();
        Draw();
    }

    /// <summary>Lays out every canvas now; the render phase does this each frame.</summary>
    public void Layout()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // Nested canvases are skipped here because LayoutChildren reaches them through their
            // root.
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            float scale = canvas.ComputeScaleFactor(WindowSize);
            canvas.ScaleFactor = scale;
            var rt = canvas.RectTransform;
            // A window of zero size would cause a division by zero below, so each side counts as
            // at least one pixel.
            var window = new Vector2(MathF.Max(WindowSize.X, 1f), MathF.Max(WindowSize.Y, 1f));
            rt.Size = window / scale;
            // Maps canvas units to reference pixels. A 1920 by 1080 window with scale 1.5 gives a
            // canvas of 1280 by 720 and a world scale of 1; with scale 1 the canvas is 1920 by
            // 1080 and the world scale about 0.667.
            rt.WorldScale = new Vector2(FrameDrawing.ReferenceWidth / window.X, FrameDrawing.ReferenceHeight / window.Y) * scale;
            rt.WorldOrigin = Vector2.Zero;
            rt.WorldRect = new Rect(0, 0, FrameDrawing.ReferenceWidth, FrameDrawing.ReferenceHeight);
            rt.HasLayout = true;
            LayoutChildren(rt);
        }
    }

    /// <summary>
    /// Works from parent to child, since Compute needs the parent's finished size, origin and
    /// scale. The layout group arranges the children before they are computed, and a fitter sets a
    /// child's size just before its own turn. An inactive child, or one without a RectTransform, is
    /// skipped with everything below it.
    /// </summary>
    private static void LayoutChildren(RectTransform rt)
    {
        var obj = rt.GameObject;
        if (obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange(rt);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child.ActiveInHierarchy) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null) continue;
            if (child.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } fitter) fitter.Apply(crt);
            crt.Compute(rt.Size, rt.WorldOrigin, rt.WorldScale);
            LayoutChildren(crt);
        }
    }

    /// <summary>
    /// What a node inherits from the objects above it. It is passed by value, so changes made for
    /// one branch do not reach its siblings. OuterClip is the clip in force outside the innermost
    /// mask, which cut-outs need.
    /// </summary>
    private struct DrawState
    {
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        public bool HasClip;
        public Rect Clip;
        public bool HasOuterClip;
        public Rect OuterClip;
    }

    private void Draw()
    {
        batches.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.SortsOnItsOwn) continue;
            int at = batches.Count;
            while (at > 0 && Before(c, batches[at - 1])) at--;
            // Inserting each canvas at its sorted place keeps batches ordered from back to front
            // without a separate sort.
            batches.Insert(at, c);
        }
        raycastOrder.Clear();
        context.List = Runtime.Drawing.Screen;
        int frame = Runtime.Time.FrameCount;
        for (int i = 0; i < batches.Count; i++)
        {
            var canvas = batches[i];
            context.Layer = canvas.SortingLayer;
            context.Order = canvas.SortingOrder;
            var state = new DrawState { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
            // Drawing starts at the canvas itself, so the groups above a nested one have to be
            // gathered first.
            InheritGroups(canvas.Transform.Parent, ref state);
            DrawNode(canvas.RectTransform, state, batchRoot: true, frame);
            // Coming after the canvas's own nodes, the ring lies over them, and the context still
            // holds that canvas's sort keys.
            DrawFocusRing(canvas);
        }
    }

    private static readonly Color FocusOuter = new(0.08f, 0.06f, 0.16f);
    private static readonly Color FocusInner = new(1f, 1f, 1f);

    /// <summary>Two outlines round the selected object, dark and light, so they show on any colour.</summary>
    private void DrawFocusRing(Canvas batch)
    {
        if (!FocusRingShown || CurrentSelected is not { } selected || selected.IsDestroyed || !selected.ActiveInHierarchy) return;
        var selectable = selected.GetComponent<Selectable>();
        // raycastOrder is only partly rebuilt at this point. It holds this canvas and those sorted
        // before it, so a canvas that comes later does not count as hiding the selectable here.
        if (selectable is null || !IsReachable(selectable) || selected.GetComponentInParent<Canvas>() is not { } own) return;
        // Climbs from the nearest canvas to the one that is drawn as a batch, so the ring is drawn
        // once, with the batch that holds the object.
        var root = own;
        while (!root.SortsOnItsOwn && root.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is { } up) root = up;
        if (root != batch) return;
        var r = selectable.RectTransform.WorldRect;
        // The dark band covers 5 to 2 pixels outside the object and the light one 2 to 0, so they
        // touch without overlapping each other or the object.
        Outline(new Rect(r.X - 5f, r.Y - 5f, r.Width + 10f, r.Height + 10f), 3f, FocusOuter);
        Outline(new Rect(r.X - 2f, r.Y - 2f, r.Width + 4f, r.Height + 4f), 2f, FocusInner);
    }

    private void Outline(Rect r, float thickness, Color colour)
    {
        context.Rect(new Rect(r.X, r.Y, r.Width, thickness), colour);
        context.Rect(new Rect(r.X, r.YMax - thickness, r.Width, thickness), colour);
        // The side bars leave out the thickness of the top and bottom bars, so the corners are not
        // painted twice.
        context.Rect(new Rect(r.X, r.Y + thickness, thickness, r.Height - 2 * thickness), colour);
        context.Rect(new Rect(r.XMax - thickness, r.Y + thickness, thickness, r.Height - 2 * thickness), colour);
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.SortingLayer != b.SortingLayer) return a.SortingLayer < b.SortingLayer;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder;
        return a.registrationIndex < b.registrationIndex;
    }

    /// <summary>A nested canvas drawn on its own still fades and disables with the groups above it.</summary>
    private static void InheritGroups(Transform? from, ref DrawState state)
    {
        // Groups multiply on the way up, so 0.5 inside 0.5 gives an alpha of 0.25. A group that
        // ignores its parents still applies itself before the walk stops.
        for (var t = from; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
            state.Alpha *= g.Alpha;
            state.Interactable &= g.Interactable;
            state.BlocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }

    /// <summary>
    /// Draws one object and then its children, so children lie over their parent. On entry and on
    /// return, the clip in force is state.Clip when HasClip is set, and none otherwise; each path
    /// below has to restore that.
    /// </summary>
    private void DrawNode(RectTransform rt, DrawState state, bool batchRoot, int frame)
    {
        var obj = rt.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        if (!batchRoot)
        {
            // A nested canvas with its own sorting has its own place in batches, so drawing it
            // here as well would draw it twice.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Canvas { IsActiveAndEnabled: true, OverrideSorting: true }) return;
        }
        // Groups and mask are gathered before any graphic draws, so the order of the components on
        // the object does not matter.
        Mask? mask = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    if (g.IgnoreParentGroups)
                    {
                        state.Alpha = g.Alpha;
                        state.Interactable = g.Interactable;
                        state.BlocksRaycasts = g.BlocksRaycasts;
                    }
                    else
                    {
                        state.Alpha *= g.Alpha;
                        state.Interactable &= g.Interactable;
                        state.BlocksRaycasts &= g.BlocksRaycasts;
                    }
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        rt.groupInteractable = state.Interactable;

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            // These values must be stored before the graphic draws and joins raycastOrder, because
            // Hits reads them later without knowing the hierarchy.
            g.groupAlpha = state.Alpha;
            g.groupBlocksRaycasts = state.BlocksRaycasts;
            g.drawnFrame = frame;
            if (g is CutoutMask cutout)
            {
                DrawCutout(cutout, state);
            }
            else
            {
                g.hasClip = state.HasClip;
                g.clip = state.Clip;
                // A mask's own graphic is clipped by the masks above, not by its own. When hidden
                // it still joins raycastOrder and can take hits.
                if (mask is null || mask.ShowMaskGraphic) g.Draw(context);
            }
            raycastOrder.Add(g);
        }

        var children = obj.Transform.Children;
        if (children.Count == 0 && mask is null) { DrawDecorations(components, state); return; }

        var inner = state;
        if (mask is not null)
        {
            var rect = rt.WorldRect;
            inner.HasOuterClip = state.HasClip;
            inner.OuterClip = state.Clip;
            // The mask's area is cut down to the clip already in force: a mask from (50, 50) to
            // (150, 150) inside a clip from (0, 0) to (100, 100) leaves (50, 50) to (100, 100).
            inner.Clip = state.HasClip ? state.Clip.Intersect(rect) : rect;
            inner.HasClip = true;
            // Nested clips replace each other instead of stacking, which works because the inner
            // one already includes the outer. The outer clip is pushed again after the children.
            if (state.HasClip) context.PopClip();
            context.PushClip(inner.Clip);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var crt = children[i].GameObject.GetComponent<RectTransform>();
            if (crt is not null) DrawNode(crt, inner, batchRoot: false, frame);
        }
        if (mask is not null)
        {
            context.PopClip();
            if (state.HasClip) context.PushClip(state.Clip);
        }
        // The outer state is passed, because by now the object's own mask no longer clips.
        DrawDecorations(components, state);
    }

    /// <summary>Widgets that draw over their children (a text field's caret and selection).</summary>
    private void DrawDecorations(ListView<Component> components, DrawState state)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is InputField { IsActiveAndEnabled: true, IsFocused: true } field) field.DrawCaret(context, state.Alpha);
    }

    /// <summary>A cut-out draws everywhere in its rectangle except the hole of the mask above it.</summary>
    private void DrawCutout(CutoutMask cutout, DrawState state)
    {
        // The cut-out is bound by the clip outside the mask, and the mask's own area becomes its
        // hole. Both are stored on it, so hit tests use the outer clip.
        cutout.hasClip = state.HasOuterClip;
        cutout.clip = state.OuterClip;
        cutout.hasHole = state.HasClip;
        cutout.hole = state.Clip;
        if (state.HasClip)
        {
            // The mask's clip is lifted while the cut-out draws, since it would hide everything
            // outside the hole. The block after the draw undoes this in reverse, so the siblings
            // that follow are clipped as before.
            context.PopClip();
            if (state.HasOuterClip) context.PushClip(state.OuterClip);
        }
        cutout.DrawAround(context);
        if (state.HasClip)
        {
            if (state.HasOuterClip) context.PopClip();
            context.PushClip(state.Clip);
        }
    }
}
