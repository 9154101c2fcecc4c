/*
 * Holds a reference to a transform, null until one is set.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedTransform : SharedVariable<Nettlerun.Engine.Transform?>
{
    public SharedTransform() { }

    public SharedTransform(string name) => Name = name;
}
