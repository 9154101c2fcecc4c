/*
 * Holds a reference of whatever type; GetValue matches it only as object.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedObject : SharedVariable<object?>
{
    public SharedObject() { }

    public SharedObject(string name) => Name = name;
}
