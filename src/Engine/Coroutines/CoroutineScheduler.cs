using System.Collections;

namespace Nettlerun.Engine;

/// <summary>Runs routines: each resumes when what it yielded is satisfied, in start order.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameTime time;
    private readonly List<Coroutine> running = new(64);
    private bool hasFinished;

    internal CoroutineScheduler(GameTime time) => this.time = time;

    public int Count => running.Count;

    /// <summary>Starts a routine with no owner (stopped only by handle).</summary>
    public Coroutine Start(IEnumerator routine) => Start(null, routine);

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsStopped = true;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in running)
            if (co.Owner == owner && !co.IsDone) { co.IsStopped = true; Finish(co); }
    }

    /// <summary>Resumes frame waits: next frame, seconds, conditions, tasks and other routines.</summary>
    internal void RunFrame() => RunPass(forFixedStep: false, forEndOfFrame: false);

    internal void RunFixedStep() => RunPass(forFixedStep: true, forEndOfFrame: false);

    internal void RunEndOfFrame() => RunPass(forFixedStep: false, forEndOfFrame: true);

    private void RunPass(bool forFixedStep, bool forEndOfFrame)
    {
        // Routines started during this pass run their first step at once and wait for a later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone) continue;
            bool ready;
            try
            {
                ready = Ready(co, forFixedStep, forEndOfFrame);
            }
            catch (Exception ex)
            {
                // A wait condition that throws ends its routine, as a throwing step does; the frame goes on.
                Log.Exception(ex);
                Finish(co);
                continue;
            }
            if (ready) Advance(co);
        }
        Compact();
    }

    private bool Ready(Coroutine co, bool forFixedStep, bool forEndOfFrame)
    {
        if (forFixedStep) return co.Kind == WaitKind.FixedStep;
        if (forEndOfFrame) return co.Kind == WaitKind.EndOfFrame;
        if (co.YieldFrame >= time.FrameCount) return false;
        switch (co.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return time.Time >= co.ResumeAt;
            case WaitKind.RealSeconds: return time.UnscaledTime >= co.ResumeAt;
            case WaitKind.Until: return co.Condition!();
            case WaitKind.While: return !co.Condition!();
            case WaitKind.Custom: return !co.Custom!.KeepWaiting;
            case WaitKind.Routine: return co.WaitingOn!.IsDone;
            case WaitKind.Task: return co.Task!.IsCompleted;
            default: return false;
        }
    }

    // Steps one routine may take in one pass before it is made to wait a frame: a loop over waits that are
    // already satisfied would otherwise never give the frame back.
    private const int MaxStepsPerPass = 10_000;

    private void Advance(Coroutine co)
    {
        for (int steps = 0; ; steps++)
        {
            if (co.IsDone) return;
            if (steps == MaxStepsPerPass)
            {
                Log.Warning("A routine kept going without waiting; it goes on next frame.");
                co.YieldFrame = time.FrameCount;
                co.Kind = WaitKind.NextFrame;
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            bool waits = false;
            try
            {
                moved = top.MoveNext();
                // The first check of a new wait runs the caller's condition: a throw there ends the routine too.
                if (moved && !co.IsDone) waits = SetWait(co, top.Current);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue;
            }
            if (waits) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it can continue at once.</summary>
    private bool SetWait(Coroutine co, object? yielded)
    {
        co.YieldFrame = time.FrameCount;
        co.Condition = null; co.Custom = null; co.WaitingOn = null; co.Task = null;
        switch (yielded)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Kind = WaitKind.Seconds;
                co.ResumeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                co.Kind = WaitKind.RealSeconds;
                co.ResumeAt = time.UnscaledTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.Kind = WaitKind.FixedStep;
                return true;
            case WaitUntil w:
                if (w.Condition()) return false;
                co.Kind = WaitKind.Until; co.Condition = w.Condition;
                return true;
            case WaitWhile w:
                if (!w.Condition()) return false;
                co.Kind = WaitKind.While; co.Condition = w.Condition;
                return true;
            case CustomYieldInstruction c:
                if (!c.KeepWaiting) return false;
                co.Kind = WaitKind.Custom; co.Custom = c;
                return true;
            case Coroutine other:
                if (other.IsDone) return false;
                co.Kind = WaitKind.Routine; co.WaitingOn = other;
                return true;
            case IEnumerator nested:
                co.Stack.Push(nested);
                return false;
            case Task task:
                if (task.IsCompleted) return false;
                co.Kind = WaitKind.Task; co.Task = task;
                return true;
            default:
                // Any other value waits one frame, as a bare yield does.
                co.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.Condition = null; co.Custom = null; co.WaitingOn = null; co.Task = null;
        hasFinished = true;
    }

    private void Compact()
    {
        if (!hasFinished) return;
        hasFinished = false;
        running.RemoveAll(static c => c.IsDone);
    }
}
