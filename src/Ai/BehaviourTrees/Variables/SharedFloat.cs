/*
 * Concrete float variable, starting at 0; GetValue and SetValue need exactly float.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedFloat : SharedVariable<float>
{
    public SharedFloat() { }

    public SharedFloat(string name) => Name = name;
}
