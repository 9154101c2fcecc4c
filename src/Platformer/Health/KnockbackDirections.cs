namespace Nettlerun.Platformer;

public enum KnockbackDirections
{
    /// <summary>Away from the damaging object.</summary>
    BasedOnOwnerPosition,

    /// <summary>Along the damaging object's own movement.</summary>
    BasedOnSpeed,
}
