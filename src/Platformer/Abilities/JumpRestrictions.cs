namespace Nettlerun.Platformer;

/// <summary>Where a jump may start.</summary>
public enum JumpRestrictions
{
    /// <summary>The first jump from the ground (or just after leaving it); the rest in the air.</summary>
    CanJumpOnGround = 0,

    /// <summary>Any jump left may start anywhere, also after falling off a ledge.</summary>
    CanJumpAnywhere = 1,

    /// <summary>Jumps never run out.</summary>
    CanJumpAnywhereAnyNumberOfTimes = 2,

    CantJump = 3,
}
