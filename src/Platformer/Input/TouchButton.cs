using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// An on-screen button on the UI layer, in reference-canvas pixels. The pointer (mouse or touch) presses it
/// at the start of each frame; the UI can also call <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/>.
/// </summary>
public class TouchButton : Behaviour, IPointerControl
{
    public Rect Area;

    public bool Interactable = true;

    /// <summary>Read the pointer itself; off when a UI system delivers the presses.</summary>
    public bool FeedFromPointer = true;

    public float IdleOpacity = 1f;
    public float PressedOpacity = 0.5f;

    public event Action? ButtonPressedFirstTime;
    public event Action? ButtonPressed;
    public event Action? ButtonReleased;

    public ButtonStates CurrentState { get; protected set; } = ButtonStates.Off;

    public float CurrentOpacity { get; protected set; } = 1f;

    protected override void OnEnable()
    {
        CurrentOpacity = IdleOpacity;
        PlatformerSystem.For(Runtime).Register(this);
    }

    protected override void OnDisable()
    {
        PlatformerSystem.For(Runtime).Unregister(this);
        if (CurrentState is ButtonStates.ButtonDown or ButtonStates.ButtonPressed) OnPointerUp();
    }

    public virtual void ProcessPointer(InputState input)
    {
        if (CurrentState == ButtonStates.ButtonUp) CurrentState = ButtonStates.Off;
        if (!FeedFromPointer || !Interactable || !IsActiveAndEnabled) return;
        bool held = CurrentState is ButtonStates.ButtonDown or ButtonStates.ButtonPressed;
        if (input.GetMouseButtonDown(MouseButton.Left) && Area.Contains(input.PointerPosition)) OnPointerDown();
        else if (held && input.GetMouseButton(MouseButton.Left)) OnPointerPressed();
        else if (held) OnPointerUp();
    }

    public virtual void OnPointerDown()
    {
        if (!Interactable) return;
        CurrentState = ButtonStates.ButtonDown;
        CurrentOpacity = PressedOpacity;
        ButtonPressedFirstTime?.Invoke();
    }

    public virtual void OnPointerPressed()
    {
        CurrentState = ButtonStates.ButtonPressed;
        ButtonPressed?.Invoke();
    }

    public virtual void OnPointerUp()
    {
        CurrentState = ButtonStates.ButtonUp;
        CurrentOpacity = IdleOpacity;
        ButtonReleased?.Invoke();
    }
}
