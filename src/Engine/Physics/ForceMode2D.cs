namespace Nettlerun.Engine;

public enum ForceMode2D
{
    /// <summary>Applied over the next physics step, scaled by its duration.</summary>
    Force,
    /// <summary>Changes the velocity at once by force / mass.</summary>
    Impulse,
}
