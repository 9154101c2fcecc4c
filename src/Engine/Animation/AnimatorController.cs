/*
 * Builds a state machine in code and exposes its parameters, states and transitions as read-only
 * lists. Parameters and states sit both in a list, whose order gives each its Index, and in a
 * dictionary for lookup by name; the two must stay in step. States must exist before a transition
 * can name them, while conditions may name parameters declared later. Each addition raises
 * Version, which Prepare compares with preparedVersion to decide whether parameter names must be
 * resolved again.
 */
namespace Nettlerun.Engine;

/// <summary>States, parameters and transitions, defined in code once and shared by many animators.</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    public AnimatorController(string name = "Controller") => Name = name;

    /// <summary>Bumped by every addition, so animators re-bind transitions built after they started.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Starts below any Version, so the first Prepare does its work even at version 0.
    /// </summary>
    private int preparedVersion = -1;

    public override string Name { get; }

    public override AnimatorController BaseController => this;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state entered first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public override AnimationClip? ResolveClip(AnimationClip? original) => original;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parametersByName.ContainsKey(name)) throw new InvalidOperationException($"Parameter \"{name}\" already exists.");
        // The count before the add is the new list position, so the third parameter gets index 2.
        var p = new AnimatorParameter(name, type, defaultValue, parameters.Count);
        parameters.Add(p);
        parametersByName.Add(name, p);
        Version++;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    /// <summary>
    /// The value becomes a float, exact for whole numbers up to 16,777,216 in size.
    /// </summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (statesByName.ContainsKey(name)) throw new InvalidOperationException($"State \"{name}\" already exists.");
        var state = new AnimatorState(name, clip, states.Count);
        states.Add(state);
        statesByName.Add(name, state);
        // Fills only a null default, so a state the caller set earlier stays.
        DefaultState ??= state;
        Version++;
        return state;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        // Both names are resolved before the list changes, so an unknown one throws and leaves the
        // controller as it was.
        var source = GetState(from) ?? throw new ArgumentException($"No state \"{from}\".", nameof(from));
        var t = new AnimatorTransition(source, GetState(to) ?? throw new ArgumentException($"No state \"{to}\".", nameof(to)));
        source.transitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, GetState(to) ?? throw new ArgumentException($"No state \"{to}\".", nameof(to)));
        anyStateTransitions.Add(t);
        Version++;
        return t;
    }

    public AnimatorState? GetState(string name) => statesByName.GetValueOrDefault(name);

    public AnimatorParameter? GetParameter(string name) => parametersByName.GetValueOrDefault(name);

    /// <summary>Maps each transition's conditions to parameter slots; unknown parameters make it never fire.</summary>
    internal void Prepare()
    {
        // Repeated calls cost nothing until an addition raises Version. Calling When on a
        // transition does not raise it, so conditions belong on a transition before the next
        // Prepare.
        if (preparedVersion == Version) return;
        preparedVersion = Version;
        foreach (var s in states)
            foreach (var t in s.transitions) Bind(t);
        foreach (var t in anyStateTransitions) Bind(t);
    }

    /// <summary>
    /// With speed at index 0 and jump at 1, conditions on jump then speed give [1, 0]; an
    /// undeclared name gives -1. The new array follows condition order and replaces the previous
    /// one.
    /// </summary>
    private void Bind(AnimatorTransition t)
    {
        var indices = new int[t.Conditions.Count];
        for (int i = 0; i < indices.Length; i++)
            indices[i] = parametersByName.TryGetValue(t.Conditions[i].Parameter, out var p) ? p.Index : -1;
        t.parameterIndices = indices;
    }
}
