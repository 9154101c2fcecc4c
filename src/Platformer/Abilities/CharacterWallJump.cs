/*
 * Turns a jump press during WallClinging into a Jumping state and a new controller speed, set in
 * the input pass before the controller's step.
 */
namespace Nettlerun.Platformer;

/// <summary>Jumping off a wall while clinging to it: a push away from the wall and up.</summary>
public class CharacterWallJump : CharacterAbility
{
    public System.Numerics.Vector2 WallJumpForce = new(10f, 4f);

    protected override void HandleInput()
    {
        if (inputManager is null || character is null || controller is null) return;
        if (character.MovementState.CurrentState != CharacterStates.MovementStates.WallClinging) return;
        if (inputManager.JumpButton.State.CurrentState != ButtonStates.ButtonDown) return;
        WallJump();
    }

    public virtual void WallJump()
    {
        if (!AbilityAuthorized || controller is null || character is null) return;
        // Without a left contact from the last step, the push goes left.
        float away = controller.State.IsCollidingLeft ? 1f : -1f;
        character.MovementState.ChangeState(CharacterStates.MovementStates.Jumping);
        // Y is a height: 4 units at gravity -40 needs sqrt(320), about 17.9 units per second.
        controller.SetForce(new System.Numerics.Vector2(WallJumpForce.X * away, MathF.Sqrt(2f * WallJumpForce.Y * MathF.Abs(controller.Gravity))));
    }
}
