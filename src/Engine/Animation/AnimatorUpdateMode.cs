namespace Nettlerun.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Follows the time scale.</summary>
    Normal,
    /// <summary>Runs in real time, also while the game is paused at time scale 0.</summary>
    UnscaledTime,
}
