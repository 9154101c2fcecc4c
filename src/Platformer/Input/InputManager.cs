using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// One player's input: named buttons and the primary movement. On desktop it reads the bindings of its player id
/// each frame before any behaviour updates; in mobile mode the touch controls write it instead.
/// </summary>
public class InputManager : Behaviour
{
    private string playerID = "Player1";

    public bool InputDetectionActive = true;

    /// <summary>Below these absolute values (x, y) an axis counts as neutral.</summary>
    public Vector2 Threshold = new(0.1f, 0.4f);

    public InputButton JumpButton { get; protected set; } = null!;
    public InputButton RunButton { get; protected set; } = null!;
    public InputButton DashButton { get; protected set; } = null!;
    public InputButton ShootButton { get; protected set; } = null!;
    public InputButton PauseButton { get; protected set; } = null!;
    public InputButton GlideButton { get; protected set; } = null!;
    public InputButton InteractButton { get; protected set; } = null!;

    public List<InputButton> ButtonList { get; protected set; } = new();

    protected Vector2 primaryMovement;
    private readonly List<InputBindings.ButtonBinding?> bindings = new();
    private readonly List<bool> heldLastFrame = new();
    private InputBindings.AxisBinding? axisBinding;

    public string PlayerID
    {
        get => playerID;
        set
        {
            if (playerID == value) return;
            playerID = value;
            // Button names carry the player id, so they are rebuilt for the new one.
            if (ButtonsInitialized) InitializeButtons();
        }
    }

    /// <summary>Touch controls drive this manager instead of the keyboard and pads.</summary>
    public bool IsMobile { get; protected set; }

    public bool ButtonsInitialized { get; private set; }

    public Vector2 PrimaryMovement => primaryMovement;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        if (!ButtonsInitialized) InitializeButtons();
    }

    /// <summary>Creates the buttons; subclasses call this first and append their own to <see cref="ButtonList"/>.</summary>
    public virtual void InitializeButtons()
    {
        ButtonList = new List<InputButton>();
        ButtonList.Add(JumpButton = new InputButton(PlayerID, "Jump", JumpButtonDown, JumpButtonPressed, JumpButtonUp));
        ButtonList.Add(RunButton = new InputButton(PlayerID, "Run", RunButtonDown, RunButtonPressed, RunButtonUp));
        ButtonList.Add(DashButton = new InputButton(PlayerID, "Dash", DashButtonDown, DashButtonPressed, DashButtonUp));
        ButtonList.Add(ShootButton = new InputButton(PlayerID, "Shoot", ShootButtonDown, ShootButtonPressed, ShootButtonUp));
        ButtonList.Add(PauseButton = new InputButton(PlayerID, "Pause", PauseButtonDown, PauseButtonPressed, PauseButtonUp));
        ButtonList.Add(GlideButton = new InputButton(PlayerID, "Glide", GlideButtonDown, GlideButtonPressed, GlideButtonUp));
        ButtonList.Add(InteractButton = new InputButton(PlayerID, "Interact", InteractButtonDown, InteractButtonPressed, InteractButtonUp));
        ButtonsInitialized = true;
        bindings.Clear();
        heldLastFrame.Clear();
        axisBinding = null;
    }

    protected override void OnEnable() => PlatformerSystem.For(Runtime).Register(this);

    protected override void OnDisable() => PlatformerSystem.For(Runtime).Unregister(this);

    public virtual void SetMobileMode(bool mobile)
    {
        IsMobile = mobile;
        primaryMovement = Vector2.Zero;
    }

    // Frame steps (driven by the platformer system) ---------------------------------

    /// <summary>The frame step, before every behaviour's update: reads keys and pads into buttons and movement.</summary>
    public virtual void ProcessInputFrame()
    {
        if (!ButtonsInitialized || !InputDetectionActive || IsMobile) return;
        var input = Runtime.Input;
        SetMovementFromBindings(input);
        GetInputButtons(input);
    }

    /// <summary>The late-frame step, after every behaviour's late update: downs become held, ups become off.</summary>
    public virtual void ProcessLateFrame()
    {
        if (!ButtonsInitialized) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        for (int i = 0; i < ButtonList.Count; i++) ButtonList[i].ProcessLateFrame(dt);
    }

    protected virtual void SetMovementFromBindings(InputState input)
    {
        axisBinding ??= InputBindings.FindAxes(PlayerID);
        primaryMovement = axisBinding?.Read(input) ?? Vector2.Zero;
    }

    protected virtual void GetInputButtons(InputState input)
    {
        // Bindings are looked up once per button; ButtonList may have grown since.
        while (bindings.Count < ButtonList.Count)
        {
            bindings.Add(InputBindings.FindButton(ButtonList[bindings.Count].ButtonID));
            heldLastFrame.Add(false);
        }
        for (int i = 0; i < ButtonList.Count; i++)
        {
            var binding = bindings[i];
            if (binding is null) continue;
            bool held = binding.IsHeld(input);
            bool was = heldLastFrame[i];
            heldLastFrame[i] = held;
            if (held && !was) ButtonList[i].TriggerButtonDown();
            else if (held) ButtonList[i].TriggerButtonPressed();
            else if (was) ButtonList[i].TriggerButtonUp();
        }
    }

    // Movement from touch controls ------------------------------------------------------

    public virtual void SetMovement(Vector2 movement)
    {
        if (!IsMobile || !InputDetectionActive) return;
        primaryMovement = movement;
    }

    public virtual void SetHorizontalMovement(float horizontalInput)
    {
        if (!IsMobile || !InputDetectionActive) return;
        primaryMovement.X = horizontalInput;
    }

    public virtual void SetVerticalMovement(float verticalInput)
    {
        if (!IsMobile || !InputDetectionActive) return;
        primaryMovement.Y = verticalInput;
    }

    /// <summary>Releases every button and centres the movement (focus loss, freeze).</summary>
    public virtual void ResetInputs()
    {
        primaryMovement = Vector2.Zero;
        foreach (var b in ButtonList) b.State.ChangeState(ButtonStates.Off);
        for (int i = 0; i < heldLastFrame.Count; i++) heldLastFrame[i] = false;
    }

    // Button handlers: touch buttons and bindings end here ------------------------------------

    public virtual void JumpButtonDown() => JumpButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void JumpButtonPressed() => JumpButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void JumpButtonUp() => JumpButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void RunButtonDown() => RunButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void RunButtonPressed() => RunButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void RunButtonUp() => RunButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void DashButtonDown() => DashButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void DashButtonPressed() => DashButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void DashButtonUp() => DashButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void ShootButtonDown() => ShootButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void ShootButtonPressed() => ShootButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void ShootButtonUp() => ShootButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void PauseButtonDown() => PauseButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void PauseButtonPressed() => PauseButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void PauseButtonUp() => PauseButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void GlideButtonDown() => GlideButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void GlideButtonPressed() => GlideButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void GlideButtonUp() => GlideButton.State.ChangeState(ButtonStates.ButtonUp);
    public virtual void InteractButtonDown() => InteractButton.State.ChangeState(ButtonStates.ButtonDown);
    public virtual void InteractButtonPressed() => InteractButton.State.ChangeState(ButtonStates.ButtonPressed);
    public virtual void InteractButtonUp() => InteractButton.State.ChangeState(ButtonStates.ButtonUp);
}
