using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// One node of a behaviour tree. The hooks run in this order: <see cref="OnAwake"/> once when the tree is
/// initialised, then per run <see cref="OnStart"/>, <see cref="OnUpdate"/> each tick until it answers
/// success or failure, <see cref="OnEnd"/> (also when aborted); <see cref="OnBehaviourComplete"/> when the whole tree completes.
/// </summary>
public abstract class TreeTask
{
    private BehaviourTree? tree;

    /// <summary>A label for traces and the debugger; not used for binding.</summary>
    public string? FriendlyName { get; set; }

    public BehaviourTree Tree => tree ?? throw new InvalidOperationException($"{GetType().Name} is not part of a tree.");

    public ParentTask? Parent { get; internal set; }

    /// <summary>Last answer; <see cref="TreeStatus.Running"/> while it runs.</summary>
    public TreeStatus Status { get; internal set; }

    public bool IsRunning { get; internal set; }

    internal int IndexInParent;

    /// <summary>True when re-running this branch only asks questions (a conditional, maybe under decorators).</summary>
    internal virtual bool IsConditionalBranch => false;

    public GameObject GameObject => Tree.GameObject;

    public Transform Transform => Tree.Transform;

    public T? GetComponent<T>() where T : class => Tree.GetComponent<T>();

    /// <summary>On the tree's object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => Tree.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>() where T : class => Tree.GetComponentInChildren<T>();

    /// <summary>Starts a routine on the tree's component; it ends with the tree (disabled or destroyed).</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Tree.StartCoroutine(routine);

    public void StopCoroutine(Coroutine? coroutine) => Tree.StopCoroutine(coroutine);

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual TreeStatus OnUpdate() => TreeStatus.Success;

    public virtual void OnEnd() { }

    public virtual void OnBehaviourComplete() { }

    internal void Attach(BehaviourTree owner) => tree = owner;

    /// <summary>Sizes per-run buffers once the tree is put together, so a branch first reached mid-match makes none.</summary>
    internal virtual void Prepare() { }

    /// <summary>Resets per-run state before <see cref="OnStart"/>; parents rewind to their first child here.</summary>
    internal virtual void Begin() { }

    internal virtual TreeStatus Tick() => OnUpdate();

    /// <summary>Ends whatever runs below this task, without answers.</summary>
    internal virtual void AbortChildren() { }

    public override string ToString() => FriendlyName ?? GetType().Name;
}
