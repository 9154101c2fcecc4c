using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// An on-screen joystick in reference-canvas pixels (y down). A drag from the neutral position, limited to
/// <see cref="MaxRange"/>, gives a value from -1 to 1 per axis (y up), passed through the input-value curve and
/// emitted every frame to <see cref="JoystickValueChanged"/>.
/// </summary>
public class TouchJoystick : Behaviour, IPointerControl
{
    /// <summary>Where a touch may start the joystick.</summary>
    public Rect Area;

    public float MaxRange = 100f;

    public bool HorizontalAxisEnabled = true;
    public bool VerticalAxisEnabled = true;

    public float PressedOpacity = 0.5f;
    public float InitialOpacity = 1f;

    /// <summary>Maps each normalised offset component; linear by default.</summary>
    public Func<float, float> InputValueCurve = static v => v;

    public bool FeedFromPointer = true;

    /// <summary>The camera that turns touch points into world points in camera render mode.</summary>
    public object? TargetCamera;

    public JoystickRenderMode RenderMode = JoystickRenderMode.ScreenSpaceOverlay;

    /// <summary>The joystick-value output, called every frame.</summary>
    public event Action<Vector2>? JoystickValueChanged;

    public Vector2 NeutralPosition { get; protected set; }

    public Vector2 KnobPosition { get; protected set; }

    public Vector2 JoystickValue { get; protected set; }

    public float CurrentOpacity { get; protected set; } = 1f;

    public bool IsDragging { get; protected set; }

    protected bool pointerIsDown;

    protected override void OnEnable()
    {
        CurrentOpacity = InitialOpacity;
        PlatformerSystem.For(Runtime).Register(this);
    }

    protected override void OnDisable() => PlatformerSystem.For(Runtime).Unregister(this);

    public virtual void SetNeutralPosition(Vector2 position)
    {
        NeutralPosition = position;
        KnobPosition = position;
    }

    public virtual void ProcessPointer(InputState input)
    {
        if (!FeedFromPointer || !IsActiveAndEnabled) return;
        if (input.GetMouseButtonDown(MouseButton.Left) && Area.Contains(input.PointerPosition))
        {
            OnPointerDown(input.PointerPosition);
            return;
        }
        if (!pointerIsDown) return;
        if (input.GetMouseButton(MouseButton.Left)) OnDrag(input.PointerPosition);
        else OnPointerUp();
    }

    public virtual void OnPointerDown(Vector2 position)
    {
        pointerIsDown = true;
        SetNeutralPosition(position);
    }

    public virtual void OnDrag(Vector2 position)
    {
        IsDragging = true;
        CurrentOpacity = PressedOpacity;
        var offset = ConvertToJoystickSpace(position) - NeutralPosition;
        if (offset.Length() > MaxRange) offset = Vector2.Normalize(offset) * MaxRange;
        if (!HorizontalAxisEnabled) offset.X = 0;
        if (!VerticalAxisEnabled) offset.Y = 0;
        float range = MaxRange <= 0 ? 1 : MaxRange;
        // Screen y grows downwards; the value's y grows upwards.
        JoystickValue = new Vector2(InputValueCurve(offset.X / range), InputValueCurve(-offset.Y / range));
        KnobPosition = NeutralPosition + offset;
    }

    /// <summary>Hook for canvases drawn through a camera; overlay canvases use the point as it is.</summary>
    protected virtual Vector2 ConvertToJoystickSpace(Vector2 screenPoint) => screenPoint;

    public virtual void OnPointerUp()
    {
        pointerIsDown = false;
        IsDragging = false;
        ResetJoystick();
    }

    public virtual void ResetJoystick()
    {
        KnobPosition = NeutralPosition;
        JoystickValue = Vector2.Zero;
        CurrentOpacity = InitialOpacity;
    }

    /// <summary>The joystick step: emits the current value.</summary>
    protected override void Update() => JoystickValueChanged?.Invoke(JoystickValue);
}
