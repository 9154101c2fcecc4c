/*
 * Ties a node's components, active state and scene membership together, and passes each change on
 * to the components and child objects. New components go through one private routine that
 * attaches, lists and then notifies them. Switching an object recomputes a cached flag here and
 * then walks down the tree, each child reading its parent's fresh value. Lookups read the
 * component list directly and skip destroyed entries. Teardown ends the object's life from the
 * leaves upward, after which it refuses new components and ignores further switching.
 */
using System.Buffers;

namespace Nettlerun.Engine;

/// <summary>A scene object: a named node with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Component> components = new(4);
    private string name;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of the object's own flag combined with its parent's cached value. It goes
    /// stale when either changes, so RefreshActiveInHierarchy has to follow such a change.
    /// </summary>
    private bool activeInHierarchy;

    /// <summary>
    /// Does not register the object with the scene: the caller must add it as a root, as the public
    /// constructor and Objects.Build do.
    /// </summary>
    internal GameObject(EngineRuntime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        this.name = name;
        Transform = new Transform(this);
        Scene = scene;
        activeInHierarchy = true;
    }

    /// <summary>Creates an object at the root of the active scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject") : this(EngineRuntime.Current, name, EngineRuntime.Current.Scenes.TargetSceneForNewObjects)
    {
        Scene.AddRoot(this);
    }

    public EngineRuntime Runtime { get; }

    public override string Name { get => name; set => name = value ?? string.Empty; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Transform.Changed(); // physics re-reads placement and layer on the next query
        }
    }

    private int layer;

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// A live view, so adding or removing a component inside a foreach over it makes the enumerator
    /// throw.
    /// </summary>
    public ListView<Component> Components => new(components);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// The own flag is stored even under an inactive parent, where no handler runs because the
    /// combined state stays false. A child set to false there stays off when the parent comes back
    /// on.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        using var scope = new LoopContextScope(Runtime.SyncContext);
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Relies on the parent's flag being up to date, hence the top-down order. An unchanged result
    /// ends the walk: under a parent switched on, a child whose own flag is false stays inactive
    /// and its subtree is left alone.
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.GameObject.activeInHierarchy) && !IsDestroyed;
        if (now == activeInHierarchy) return;
        // Written before any handler runs, because handlers and the children's own refresh read
        // it.
        activeInHierarchy = now;
        // Copies, from a pool so switching objects on and off allocates nothing: enable and disable handlers may
        // add or remove components and children.
        int count = components.Count;
        if (count > 0)
        {
            // A rented array may be longer than asked for, so the loops stop at the count and not
            // at the array's length.
            var snapshot = ArrayPool<Component>.Shared.Rent(count);
            components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < count; i++)
                    if (!snapshot[i].IsDestroyed) snapshot[i].OnHierarchyActiveChanged(now);
            }
            finally
            {
                // Cleared on return so that the shared pool does not keep the components alive.
                ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
            }
        }
        // Counted after the component handlers have run, so children they added or removed are
        // taken into account.
        int childCount = Transform.ChildCount;
        if (childCount == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        Transform.CopyChildrenTo(children);
        try
        {
            for (int i = 0; i < childCount; i++) children[i].GameObject.RefreshActiveInHierarchy();
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Cannot create {type}.", nameof(type)));
        AddComponent(component);
        return component;
    }

    /// <summary>
    /// The component is listed before OnAttached runs, so that code can already find it through
    /// GetComponent. If OnAttached throws, the component remains in the list.
    /// </summary>
    private void AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        component.Attach(this);
        components.Add(component);
        using var scope = new LoopContextScope(Runtime.SyncContext);
        component.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which CollectInChildren depends on to gather a whole subtree into
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, the object itself before its children, and gives up on a whole branch
    /// at an inactive object.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Moves on instead of stopping, since an inactive object can still have an active
            // ancestor.
            if (!includeInactive && !t.GameObject.activeInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>Tears the object down now: children first, then components, then the link to its parent.</summary>
    internal void Teardown()
    {
        if (IsDestroyed) return;
        // Needs a snapshot because each child unlinks itself from this transform during its own
        // teardown.
        foreach (var child in Transform.ChildrenSnapshot())
            child.GameObject.Teardown();
        foreach (var c in components.ToArray())
            if (!c.IsDestroyed) c.Teardown();
        components.Clear();
        // Set after the components' teardown, so they still see an undestroyed object while they
        // clean up. The active flag is then dropped directly, without a refresh.
        IsDestroyed = true;
        activeInHierarchy = false;
        if (Transform.Parent is { } parent) parent.RemoveChild(Transform);
        else Scene.RemoveRoot(this);
        // Comes last, when the object is already unlinked and marked destroyed.
        Runtime.NotifyTornDown(this);
    }
}
