/*
 * Keeps one scene's root objects in the order that SceneSystem walks and tears them down;
 * SceneSystem creates the scene, runs its builder and clears IsLoaded on unload.
 */
namespace Nettlerun.Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject obj)
    {
        // Does not detach the object from an earlier scene, so MarkPersistent calls RemoveRoot
        // there first.
        obj.Scene = this;
        obj.Transform.MoveToScene(this);
        roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRootToEnd(GameObject obj)
    {
        if (roots.Remove(obj)) roots.Add(obj);
    }

    internal void MoveRootToStart(GameObject obj)
    {
        if (roots.Remove(obj)) roots.Insert(0, obj);
    }

    /// <summary>
    /// A copy, so roots may come or go while the caller loops.
    /// </summary>
    internal GameObject[] RootsSnapshot() => roots.ToArray();

    public override string ToString() => Name;
}
