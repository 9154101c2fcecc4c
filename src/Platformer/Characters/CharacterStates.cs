namespace Nettlerun.Platformer;

/// <summary>Holds the character's state enumerations; games extend it with their own.</summary>
public class CharacterStates
{
    /// <summary>What the character is allowed to do at all.</summary>
    public enum CharacterConditions
    {
        Normal,
        ControlledMovement,
        Frozen,
        Paused,
        Dead,
        Stunned,
    }

    /// <summary>How the character is moving right now.</summary>
    public enum MovementStates
    {
        Null,
        Idle,
        Walking,
        Running,
        Jumping,
        DoubleJumping,
        Falling,
        Dashing,
        Gliding,
        LadderClimbing,
        Crouching,
        Crawling,
        WallClinging,
        Pushing,
        Jetpacking,
    }
}
