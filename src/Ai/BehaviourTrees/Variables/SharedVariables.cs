namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>A tree's variables by name. Looking one up creates it, so tasks and builders may bind in any order.</summary>
public sealed class SharedVariables
{
    private readonly Dictionary<string, SharedVariable> variables = new(StringComparer.Ordinal);

    public int Count => variables.Count;

    public IEnumerable<SharedVariable> All => variables.Values;

    public bool Contains(string name) => variables.ContainsKey(name);

    public bool TryGet(string name, out SharedVariable? variable) => variables.TryGetValue(name, out variable);

    /// <summary>The variable of that name, created when missing; a variable of another kind is an error.</summary>
    public TVariable Get<TVariable>(string name) where TVariable : SharedVariable, new()
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (variables.TryGetValue(name, out var existing))
            return existing as TVariable ?? throw KindMismatch(name, existing, typeof(TVariable));
        var created = new TVariable { Name = name };
        variables.Add(name, created);
        return created;
    }

    public T GetValue<T>(string name)
    {
        if (!variables.TryGetValue(name, out var v)) throw new KeyNotFoundException($"No shared variable \"{name}\".");
        return v is SharedVariable<T> typed ? typed.Value : throw KindMismatch(name, v, typeof(SharedVariable<T>));
    }

    /// <summary>Sets the value of an existing variable (kinds must match).</summary>
    public void SetValue<T>(string name, T value)
    {
        if (!variables.TryGetValue(name, out var v)) throw new KeyNotFoundException($"No shared variable \"{name}\".");
        if (v is not SharedVariable<T> typed) throw KindMismatch(name, v, typeof(SharedVariable<T>));
        typed.Value = value;
    }

    /// <summary>
    /// The tree's variable for a task field: the existing one of that name, else <paramref name="candidate"/>
    /// itself (keeping its default value) becomes the tree's.
    /// </summary>
    internal SharedVariable Bind(string name, SharedVariable candidate, Type fieldType)
    {
        if (variables.TryGetValue(name, out var existing))
        {
            if (!fieldType.IsInstanceOfType(existing)) throw KindMismatch(name, existing, fieldType);
            return existing;
        }
        candidate.Name = name;
        variables.Add(name, candidate);
        return candidate;
    }

    private static InvalidOperationException KindMismatch(string name, SharedVariable existing, Type wanted)
        => new($"Shared variable \"{name}\" is a {existing.GetType().Name}, not a {wanted.Name}.");
}
