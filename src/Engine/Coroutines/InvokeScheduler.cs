/*
 * Keeps a list of pending calls, each bound to its owner and a method found by reflection.
 * Schedule adds entries, Run fires those that are due, and the cancel methods only flag entries.
 * Flagged entries leave the list at the end of Run, so indexes stay valid while invoked methods
 * schedule or cancel calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Nettlerun.Engine;

/// <summary>Delayed and repeating calls of a behaviour's parameterless method by name, in scaled time.</summary>
public sealed class InvokeScheduler
{
    /// <summary>
    /// Shared by all instances; a failed lookup is cached as null too, so reflection runs once per
    /// type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    private readonly GameTime time;
    private readonly List<Entry> entries = new();

    internal InvokeScheduler(GameTime time) => this.time = time;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        var method = methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"{owner.GetType().Name} has no parameterless method \"{methodName}\" to invoke.");
            return;
        }
        // A negative delay counts as 0. The entry fires in the first later Run whose time has
        // reached At.
        entries.Add(new Entry { Owner = owner, Name = methodName, Method = method, At = time.Time + Math.Max(0, delay), Repeat = repeat });
    }

    // Private methods of base classes are not visible through the derived type, so walk up.
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Starts at the most derived type, so its method wins over a base one of the same name,
        // and stops before Behaviour's own methods.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, Type.EmptyTypes);
            if (method is not null) return method;
        }
        return null;
    }

    internal void Cancel(Behaviour owner, string methodName)
    {
        foreach (var e in entries)
            if (e.Owner == owner && e.Name == methodName) e.Cancelled = true;
    }

    internal void CancelAll(Behaviour owner)
    {
        foreach (var e in entries)
            if (e.Owner == owner) e.Cancelled = true;
    }

    /// <summary>
    /// A one-shot call is flagged before its method runs, so it no longer counts as pending inside
    /// that method.
    /// </summary>
    internal bool IsPending(Behaviour owner, string methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && e.Name == methodName) return true;
        return false;
    }

    internal void Run()
    {
        if (entries.Count == 0) return;
        // Count is fixed here, so calls scheduled by an invoked method wait for a later Run, even
        // with delay 0.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || time.Time < e.At) continue;
            // A disabled behaviour's calls still fire, as they do for a behaviour on an active object.
            if (e.Owner.IsDestroyed || !e.Owner.GameObject.ActiveInHierarchy) { e.Cancelled = true; continue; }
            // Steps from the due time, not from now, so late frames cause no drift: due at 1.0
            // with repeat 0.5 and run at 1.2, it is next due at 1.5. Each Run fires an entry at
            // most once. Updating before the call lets the method cancel its own repeat.
            if (e.Repeat > 0) e.At += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Method.Invoke(e.Owner, null);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw; the inner exception is logged and the
                // remaining entries still run.
                Log.Exception(ex.InnerException ?? ex);
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
