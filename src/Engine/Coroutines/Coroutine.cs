/*
 * Keeps one routine's state between steps; CoroutineScheduler fills in the wait fields at each
 * yield and clears the references when it ends.
 */
using System.Collections;

namespace Nettlerun.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// The innermost nested routine is on top; when it ends it is popped and the one below
    /// continues.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int YieldFrame;
    internal Func<bool>? Condition;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? WaitingOn;
    internal Task? Task;

    internal Coroutine(Behaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour? Owner { get; }

    public bool IsDone { get; internal set; }

    public bool IsStopped { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Until,
    While,
    Custom,
    Routine,
    Task,
}
