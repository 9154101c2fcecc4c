namespace Nettlerun.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by velocity, gravity and forces, and pushed out of other colliders.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or by code; never pushed.</summary>
    Kinematic,
    /// <summary>Does not move.</summary>
    Static,
}
