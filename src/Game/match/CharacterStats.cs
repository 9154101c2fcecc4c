/*
 * Turns a character's move and jump points into speed and height when it wakes. Points changed
 * later take effect at the next calculateStats call.
 */
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>Walk speed and jump height from two points: 0.75 units per second and 0.5 units per point.</summary>
public class CharacterStats : Behaviour
{
    public const float MOVE_VALUE = 0.75f;
    public const float JUMP_VALUE = 0.5f;

    public int movePoint = 6;
    public int jumpPoint = 6;

    private CharacterHorizontalMovement? horizontalMovement;
    private CharacterJump? jump;

    protected override void Awake() => calculateStats();

    /// <summary>
    /// The default 6 points give 6 * 0.75 = 4.5 walk speed and 6 * 0.5 = 3 jump height.
    /// </summary>
    public void calculateStats() => updateCharStats(movePoint * MOVE_VALUE, jumpPoint * JUMP_VALUE);

    /// <summary>
    /// Values passed directly bypass the points and last until the next calculateStats.
    /// </summary>
    public void updateCharStats(float walkSpeed, float jumpHeight)
    {
        horizontalMovement ??= GetComponent<CharacterHorizontalMovement>();
        jump ??= GetComponent<CharacterJump>();
        if (horizontalMovement is not null)
        {
            horizontalMovement.WalkSpeed = walkSpeed;
            // Set together with WalkSpeed so that both speeds agree at once.
            horizontalMovement.MovementSpeed = walkSpeed;
        }
        if (jump is not null) jump.JumpHeight = jumpHeight;
    }
}
