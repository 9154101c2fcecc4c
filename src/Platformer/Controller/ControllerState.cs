namespace Nettlerun.Platformer;

/// <summary>What a controller touched and how it moved during its last step.</summary>
public sealed class ControllerState
{
    public bool IsCollidingRight { get; set; }
    public bool IsCollidingLeft { get; set; }
    public bool IsCollidingAbove { get; set; }
    public bool IsCollidingBelow { get; set; }

    public bool HasCollisions => IsCollidingRight || IsCollidingLeft || IsCollidingAbove || IsCollidingBelow;

    public bool IsGrounded => IsCollidingBelow;

    /// <summary>Grounded now and not at the end of the previous step.</summary>
    public bool JustGotGrounded { get; set; }

    public bool WasGroundedLastFrame { get; set; }

    public bool WasTouchingTheCeilingLastFrame { get; set; }

    public bool IsFalling { get; set; }

    public bool IsJumping { get; set; }

    public bool OnAMovingPlatform { get; set; }

    public bool OnAOneWayPlatform { get; set; }

    public void Reset()
    {
        IsCollidingLeft = IsCollidingRight = IsCollidingAbove = IsCollidingBelow = false;
        JustGotGrounded = false;
        IsFalling = IsJumping = false;
        OnAMovingPlatform = false;
        OnAOneWayPlatform = false;
    }
}
