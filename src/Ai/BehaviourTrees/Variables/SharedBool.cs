/*
 * Concrete bool variable that SharedVariables.Get can create; it starts false.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedBool : SharedVariable<bool>
{
    public SharedBool() { }

    public SharedBool(string name) => Name = name;
}
