/*
 * Keeps one typed value, which BoxedValue reads and writes as an object.
 */
namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A shared variable holding a <typeparamref name="T"/>.</summary>
public abstract class SharedVariable<T> : SharedVariable
{
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? BoxedValue
    {
        get => Value;
        // Null stores the default, 0 for an int; a boxed int given to a float variable throws.
        set => Value = value is null ? default! : (T)value;
    }
}
