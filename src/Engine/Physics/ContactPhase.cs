/*
 * Selects the Behaviour contact callback; anything but Enter or Stay runs the exit one.
 */
namespace Nettlerun.Engine;

public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
