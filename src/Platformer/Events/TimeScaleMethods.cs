namespace Nettlerun.Platformer;

public enum TimeScaleMethods
{
    /// <summary>Sets a scale for a duration of real time (or until reset when infinite).</summary>
    For,
    Reset,
    Unfreeze,
}
