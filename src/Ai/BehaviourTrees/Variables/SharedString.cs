/*
 * Holds text that starts as null, not as an empty string.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedString : SharedVariable<string?>
{
    public SharedString() { }

    public SharedString(string name) => Name = name;
}
