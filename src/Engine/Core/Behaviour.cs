using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Nettlerun.Engine;

/// <summary>
/// A component with a lifecycle: Awake on creation, OnEnable, Start once before its first frame,
/// Update / FixedUpdate / LateUpdate while enabled, OnDisable and OnDestroy.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool enabled = true;
    private bool awoken;
    internal bool started;
    internal bool isRunning; // enabled and active in hierarchy, OnEnable delivered
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    internal LifecycleMask mask;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAttached) return;
            using var scope = new LoopContextScope(Runtime.SyncContext);
            Refresh();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isRunning;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeStart() { started = true; Start(); }
    internal void InvokeApplicationFocus(bool hasFocus) => Guarded(this, hasFocus, static (b, f) => b.OnApplicationFocus(f));

    internal override void OnAttached()
    {
        mask = LifecycleMask.For(GetType());
        if (GameObject.ActiveInHierarchy) EnsureAwake();
        Refresh();
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active) EnsureAwake();
        Refresh();
    }

    private void EnsureAwake()
    {
        if (awoken) return;
        awoken = true;
        Guarded(this, false, static (b, _) => b.Awake());
    }

    // A throwing lifecycle method is logged and skipped so the object, and the scene around it, stay whole.
    private static void Guarded(Behaviour b, bool arg, Action<Behaviour, bool> call)
    {
        try
        {
            call(b, arg);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void Refresh()
    {
        if (IsDestroyed || GameObject.IsDestroyed) return;
        bool shouldRun = enabled && awoken && GameObject.ActiveInHierarchy && !IsDestroyed;
        if (shouldRun == isRunning) return;
        isRunning = shouldRun;
        if (shouldRun)
        {
            Runtime.Register(this);
            Guarded(this, false, static (b, _) => b.OnEnable());
        }
        else
        {
            Runtime.Unregister(this);
            Runtime.Coroutines.StopAll(this);
            Guarded(this, false, static (b, _) => b.OnDisable());
        }
    }

    internal override void Teardown()
    {
        if (isRunning)
        {
            isRunning = false;
            Runtime.Unregister(this);
            Runtime.Coroutines.StopAll(this);
            Guarded(this, false, static (b, _) => b.OnDisable());
        }
        Runtime.Invokes.CancelAll(this);
        if (awoken) Guarded(this, false, static (b, _) => b.OnDestroy());
        IsDestroyed = true;
    }

    // Coroutines ---------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        // Awake runs before the behaviour is marked running, and routines started there must work.
        if (!isRunning && !(enabled && awoken && !IsDestroyed && GameObject.ActiveInHierarchy))
            throw new InvalidOperationException($"Coroutine cannot start on inactive {this}.");
        return Runtime.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) Runtime.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    // Delayed calls by method name ----------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate)
        => Runtime.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke(string methodName) => Runtime.Invokes.Cancel(this, methodName);

    public void CancelInvoke() => Runtime.Invokes.CancelAll(this);

    public bool IsInvoking(string methodName) => Runtime.Invokes.IsPending(this, methodName);
}

/// <summary>Which per-frame methods a behaviour type overrides, found once per type.</summary>
internal readonly struct LifecycleMask
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> cache = new();

    public bool HasUpdate { get; init; }
    public bool HasFixedUpdate { get; init; }
    public bool HasLateUpdate { get; init; }

    public static LifecycleMask For(Type type) => cache.GetOrAdd(type, static t => new LifecycleMask
    {
        HasUpdate = Overrides(t, "Update"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
