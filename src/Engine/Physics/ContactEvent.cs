/*
 * Couples a contact pair with the phase to report for it.
 */
namespace Nettlerun.Engine;

internal struct ContactEvent
{
    public ContactPair Pair;
    public ContactPhase Phase;
}
