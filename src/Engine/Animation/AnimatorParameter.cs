namespace Nettlerun.Engine;

/// <summary>A parameter declared on a controller, with its starting value.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Index = index;
    }

    public string Name { get; }

    public AnimatorParameterType Type { get; }

    /// <summary>Bools and triggers use 0 or 1; ints are stored as floats.</summary>
    public float DefaultValue { get; }

    internal int Index { get; }
}
