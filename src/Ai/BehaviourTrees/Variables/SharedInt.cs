/*
 * Concrete int variable, starting at 0; binding it to a SharedFloat field throws.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedInt : SharedVariable<int>
{
    public SharedInt() { }

    public SharedInt(string name) => Name = name;
}
