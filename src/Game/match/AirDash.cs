/*
 * Starts the inherited dash when the dash button goes down, provided the controller reports the
 * character off the ground.
 */
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>The kit's dash, in the air only.</summary>
public class AirDash : CharacterDash
{
    protected PlatformerController? characterController;

    public override void Initialization()
    {
        base.Initialization();
        // HandleInput ignores the button while this is null.
        characterController = controller;
    }

    protected override void HandleInput()
    {
        if (inputManager is null || characterController is null) return;
        if (inputManager.DashButton.State.CurrentState == ButtonStates.ButtonDown && !characterController.State.IsGrounded) StartDash();
    }
}
