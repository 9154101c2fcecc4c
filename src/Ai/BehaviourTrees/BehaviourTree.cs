using System.Collections.Concurrent;
using System.Reflection;
using Nettlerun.Engine;

namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// A behaviour tree on a scene object, ticked once per frame (or every <see cref="TickInterval"/> seconds) while
/// the component is enabled on an active object. Disabling ends the running tasks; enabling again starts from the root.
/// </summary>
public class BehaviourTree : Behaviour
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> sharedFieldsByType = new();

    private TreeTask? root;
    private TreeTask[] tasks = Array.Empty<TreeTask>();
    private Composite[] aborters = Array.Empty<Composite>();
    private bool initialised;
    private double nextTickAt;

    /// <summary>The top task. Setting it stops the current run; the new tree is initialised on its first tick.</summary>
    public TreeTask? Root
    {
        get => root;
        set
        {
            if (ReferenceEquals(root, value)) return;
            Stop();
            root = value;
            initialised = false;
        }
    }

    public SharedVariables Variables { get; } = new();

    /// <summary>Start over on the next tick after the tree completes; otherwise it rests until restarted or re-enabled.</summary>
    public bool RestartWhenComplete { get; set; }

    /// <summary>Binds shared fields that have no name to the tree variable named like the field.</summary>
    public bool BindUnnamedByFieldName { get; set; }

    /// <summary>Seconds between ticks; 0 ticks every frame.</summary>
    public float TickInterval { get; set; }

    /// <summary>False leaves ticking to the owner (<see cref="Tick"/>).</summary>
    public bool TickOnUpdate { get; set; } = true;

    /// <summary>Running while a run is under way; the root's answer once complete; inactive before the first tick.</summary>
    public TreeStatus ExecutionStatus { get; private set; }

    public IReadOnlyList<TreeTask> Tasks => tasks;

    /// <summary>The first task of that type in depth-first order.</summary>
    public T? FindTask<T>() where T : TreeTask
    {
        EnsureInitialised();
        foreach (var t in tasks)
            if (t is T found) return found;
        return null;
    }

    protected override void Start() => EnsureInitialised();

    protected override void Update()
    {
        if (!TickOnUpdate) return;
        if (TickInterval > 0)
        {
            double now = Runtime.Time.Time;
            if (now < nextTickAt) return;
            nextTickAt = now + TickInterval;
        }
        Tick();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Runs one tick: re-checks conditional aborts, then runs the root down to the running leaf.</summary>
    public TreeStatus Tick()
    {
        if (root is null) return TreeStatus.Inactive;
        EnsureInitialised();
        if (ExecutionStatus is TreeStatus.Success or TreeStatus.Failure && !RestartWhenComplete) return ExecutionStatus;
        ExecutionStatus = TreeStatus.Running;
        TreeStatus status;
        try
        {
            ReevaluateAborts();
            status = Run(root);
        }
        catch
        {
            // A throwing task must not leave half the tree marked running.
            Stop();
            throw;
        }
        if (status == TreeStatus.Running) return status;
        ExecutionStatus = status;
        for (int i = 0; i < tasks.Length; i++) tasks[i].OnBehaviourComplete();
        return status;
    }

    /// <summary>Ends the running tasks; the next tick starts from the root.</summary>
    public void Stop()
    {
        if (root is not null && root.IsRunning) Abort(root);
        ExecutionStatus = TreeStatus.Inactive;
    }

    public void Restart() => Stop();

    // Running ---------------------------------------------------------------------------

    internal TreeStatus Run(TreeTask task)
    {
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            task.Status = TreeStatus.Running;
            task.Begin();
            task.OnStart();
        }
        var status = task.Tick();
        if (status == TreeStatus.Running) return status;
        if (status == TreeStatus.Inactive) status = TreeStatus.Failure;
        task.IsRunning = false;
        task.Status = status;
        task.OnEnd();
        return status;
    }

    internal void Abort(TreeTask task)
    {
        if (!task.IsRunning) return;
        task.AbortChildren();
        task.IsRunning = false;
        task.Status = TreeStatus.Inactive;
        task.OnEnd();
    }

    private void ReevaluateAborts()
    {
        for (int a = 0; a < aborters.Length; a++)
        {
            var c = aborters[a];
            if ((c.AbortType & AbortType.Self) != 0 && c.IsRunning)
            {
                int changed = FirstChangedConditional(c, c.CurrentChildIndex);
                if (changed >= 0)
                {
                    c.AbortChildren();
                    c.ResumeAt(changed);
                    continue;
                }
            }
            if ((c.AbortType & AbortType.LowerPriority) != 0 && !c.IsRunning && c.Parent is Composite parent && parent.IsRunning
                && parent.PositionOf(c.IndexInParent) < parent.CurrentChildIndex
                && FirstChangedConditional(c, c.Children.Count) >= 0)
            {
                parent.AbortChildren();
                parent.ResumeAt(c.IndexInParent);
            }
        }
    }

    /// <summary>Re-asks the conditionals among the first <paramref name="positions"/> children run; the index of the first whose answer changed, or -1.</summary>
    private int FirstChangedConditional(Composite c, int positions)
    {
        var children = c.Children;
        if (positions > children.Count) positions = children.Count;
        for (int p = 0; p < positions; p++)
        {
            var child = children[c.ChildAt(p)];
            if (!child.IsConditionalBranch || child.Status is TreeStatus.Inactive or TreeStatus.Running) continue;
            var before = child.Status;
            var now = Run(child);
            if (now == TreeStatus.Running)
            {
                Abort(child);
                child.Status = before;
                continue;
            }
            if (now != before) return child.IndexInParent;
        }
        return -1;
    }

    // Set-up ----------------------------------------------------------------------------

    private void EnsureInitialised()
    {
        if (initialised || root is null) return;
        initialised = true;
        var all = new List<TreeTask>();
        var abort = new List<Composite>();
        Collect(root, all, abort);
        tasks = all.ToArray();
        aborters = abort.ToArray();
        foreach (var t in tasks) BindSharedFields(t);
        foreach (var t in tasks) t.OnAwake();
    }

    private void Collect(TreeTask task, List<TreeTask> all, List<Composite> abort)
    {
        if (all.Contains(task)) throw new InvalidOperationException($"{task} appears twice in the tree.");
        task.Attach(this);
        task.Prepare();
        all.Add(task);
        if (task is Composite { AbortType: not AbortType.None } c) abort.Add(c);
        if (task is ParentTask parent)
            foreach (var child in parent.Children) Collect(child, all, abort);
    }

    private void BindSharedFields(TreeTask task)
    {
        foreach (var field in sharedFieldsByType.GetOrAdd(task.GetType(), FindSharedFields))
        {
            var value = (SharedVariable?)field.GetValue(task);
            if (value is null)
            {
                if (field.FieldType.IsAbstract) continue;
                value = (SharedVariable)Activator.CreateInstance(field.FieldType)!;
                field.SetValue(task, value);
            }
            string name = value.Name.Length > 0 ? value.Name : BindUnnamedByFieldName ? field.Name : string.Empty;
            if (name.Length == 0) continue;
            field.SetValue(task, Variables.Bind(name, value, field.FieldType));
        }
    }

    private static FieldInfo[] FindSharedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(SharedVariable).IsAssignableFrom(f.FieldType) && !f.IsInitOnly) fields.Add(f);
        return fields.ToArray();
    }
}
