/*
 * Holds a reference to a game object, null until one is set.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedGameObject : SharedVariable<Nettlerun.Engine.GameObject?>
{
    public SharedGameObject() { }

    public SharedGameObject(string name) => Name = name;
}
