/*
 * Holds a vector by value, starting at (0, 0); change it by assigning Value.
 */
namespace Nettlerun.Ai.BehaviourTrees;

public sealed class SharedVector2 : SharedVariable<System.Numerics.Vector2>
{
    public SharedVector2() { }

    public SharedVector2(string name) => Name = name;
}
