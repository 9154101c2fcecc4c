/*
 * Describes a state's name and timing; IsName compares ordinally, so case matters.
 */
namespace Nettlerun.Engine;

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
