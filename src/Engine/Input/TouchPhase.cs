/*
 * InputState picks a finger's phase by comparing this frame with the last.
 */
namespace Nettlerun.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}
