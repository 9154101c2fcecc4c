/*
 * Tells ContentSizeFitter, per axis, to leave a size alone or fit it.
 */
namespace Nettlerun.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
