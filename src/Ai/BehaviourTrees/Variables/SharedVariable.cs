namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// A task field whose value can be shared with the tree. A variable with a <see cref="Name"/> is bound to the
/// tree's variable of that name when the tree starts, so every task bound to the name sees one value.
/// </summary>
public abstract class SharedVariable
{
    public string Name { get; set; } = string.Empty;

    public abstract Type ValueType { get; }

    /// <summary>The value as an object, for tools and traces; tasks use the typed value.</summary>
    public abstract object? BoxedValue { get; set; }

    public override string ToString() => $"{(Name.Length == 0 ? "(local)" : Name)} = {BoxedValue}";
}
