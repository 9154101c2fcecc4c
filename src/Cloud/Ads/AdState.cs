/*
 * Gives the stages of a placement's ad, from None through Loaded to Showing and back; None stays
 * first because new array entries start at 0.
 */
namespace Nettlerun.Cloud;

public enum AdState
{
    None,
    Loaded,
    Showing,
}
