/*
 * Binds a part to its owning GameObject and forwards tags, lookups and the runtime to that owner.
 * Attach must come before OnAttached, because the forwarding members throw without an owner and
 * Behaviour's override reads it at once. The virtual hooks do almost nothing here; Behaviour
 * overrides them to drive its lifecycle.
 */
namespace Nettlerun.Engine;

/// <summary>A part attached to a scene object. Plain components have no lifecycle; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Falls back to the type name so an unattached component can still be printed; setting the
        // name renames the whole object.
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
        => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => GameObject.GetComponentsInChildren<T>(includeInactive);

    public EngineRuntime Runtime => GameObject.Runtime;

    /// <summary>
    /// Lets Behaviour test for an owner without the exception GameObject throws.
    /// </summary>
    internal bool IsAttached => gameObject is not null;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>Called by the object when it is attached; behaviours hook their lifecycle here.</summary>
    internal virtual void OnAttached() { }

    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>
    /// The owner reference is kept, so GameObject still resolves afterwards. An override must set
    /// IsDestroyed itself or call this, as the destroy queue skips targets by that flag.
    /// </summary>
    internal virtual void Teardown() => IsDestroyed = true;
}
