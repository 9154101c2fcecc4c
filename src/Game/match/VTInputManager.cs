/*
 * Extends the input manager with a stomp button and gates both per-frame passes on ownership, so
 * they do nothing for a character that another client owns. InitializeButtons builds the button
 * and its handlers, while SetMovement and SetVerticalMovementForJoystick each write one axis of
 * primaryMovement.
 */
using System.Numerics;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's input manager with a "Stomp" button, reading input only offline or on the owner.</summary>
public class VTInputManager : InputManager
{
    public InputButton StompButton { get; protected set; } = null!;

    public NetworkView? photonView;

    /// <summary>
    /// The view is looked up again while it is still null, so a frame processed before Start can
    /// get the right answer too.
    /// </summary>
    protected bool MayRead => MatchNetwork.IsOwner(photonView ??= GetComponentInParent<NetworkView>());

    protected override void Start()
    {
        photonView = GetComponentInParent<NetworkView>();
        base.Start();
    }

    public override void InitializeButtons()
    {
        base.InitializeButtons();
        StompButton = new InputButton(PlayerID, "Stomp", StompButtonDown, StompButtonPressed, StompButtonUp);
        ButtonList.Add(StompButton);
    }

    public override void ProcessInputFrame()
    {
        if (MayRead) base.ProcessInputFrame();
    }

    public override void ProcessLateFrame()
    {
        if (MayRead) base.ProcessLateFrame();
    }

    /// <summary>The joystick's value: only its horizontal part moves the character.</summary>
    public override void SetMovement(Vector2 movement)
    {
        if (!IsMobile || !InputDetectionActive) return;
        // Only X is written, so moving the joystick leaves the vertical value set through
        // SetVerticalMovementForJoystick untouched.
        primaryMovement.X = movement.X;
    }

    /// <summary>The jump-down button's vertical input.</summary>
    public virtual void SetVerticalMovementForJoystick(float verticalInput)
    {
        if (!IsMobile || !InputDetectionActive) return;
        primaryMovement.Y = verticalInput;
    }

    public virtual void StompButtonDown() => StompButton.State.ChangeState(ButtonStates.ButtonDown);

    public virtual void StompButtonPressed() => StompButton.State.ChangeState(ButtonStates.ButtonPressed);

    public virtual void StompButtonUp() => StompButton.State.ChangeState(ButtonStates.ButtonUp);
}
