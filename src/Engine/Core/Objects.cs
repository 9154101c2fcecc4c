/*
 * Static entry points that game code uses to create objects from templates, queue their
 * destruction and search the loaded scenes. Creation funnels into Build, which settles runtime,
 * scene, parent and placement before the template fills the object in. Single-result searches
 * share FindFirst, which goes through the loaded scenes, then the persistent scene, and stops at
 * the first match. The list-returning searches use the scene walk, while the tag search into a
 * supplied list recurses by itself to avoid allocating.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>Finding, making, destroying and keeping scene objects, on the current runtime.</summary>
public static class Objects
{
    /// <summary>
    /// Looked up again at each use, so calls follow whichever runtime is current at that moment.
    /// </summary>
    private static EngineRuntime R => EngineRuntime.Current;

    /// <summary>Makes an object from the template: placed at the origin, or under <paramref name="parent"/> at its local origin.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => Build(template, parent, null, 0f);

    /// <summary>Makes an object from the template at a world position and z rotation (degrees), optionally under a parent.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => Build(template, parent, position, rotation);

    /// <summary>Makes an object from the template registered under the path; null (and an error line) when there is none.</summary>
    public static GameObject? Instantiate(string templatePath, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var template = R.Templates.Get(templatePath);
        if (template is null)
        {
            Log.Error($"No template at \"{templatePath}\".");
            return null;
        }
        return Build(template, parent, position, rotation);
    }

    /// <summary>
    /// A null position leaves the object at its local origin and the rotation argument unused.
    /// </summary>
    private static GameObject Build(Template template, Transform? parent, Vector3? position, float rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        // A destroyed parent counts as none, so the object becomes a root of the target scene
        // instead of joining a dead branch.
        if (parent is not null && parent.GameObject.IsDestroyed) parent = null;
        // A live parent decides both runtime and scene, even when another runtime is current.
        var runtime = parent?.GameObject.Runtime ?? R;
        var scene = parent?.GameObject.Scene ?? runtime.Scenes.TargetSceneForNewObjects;
        var obj = new GameObject(runtime, template.Name, scene);
        // The internal constructor registers the object nowhere, so it becomes a root first, even
        // when a parent follows.
        scene.AddRoot(obj);
        if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
        // Placement is in world space and must follow parenting, which keeps local values. With an
        // unrotated, unscaled parent at x = 10 and a position of x = 12, setting it first would
        // leave 12 as the local value and put the object at 22.
        if (position is { } p)
        {
            obj.Transform.Position = p;
            obj.Transform.Rotation = rotation;
        }
        using var context = new LoopContextScope(runtime.SyncContext);
        // Runs last, so components added by the template find the object already parented and
        // placed.
        template.Build(obj);
        return obj;
    }

    /// <summary>Destroys at the end of the frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null) return;
        // The target's own runtime takes the request, so an object is queued where it lives; other
        // kinds of target go to the current runtime.
        var runtime = target switch
        {
            GameObject g => g.Runtime,
            Component c => c.Runtime,
            _ => R,
        };
        runtime.QueueDestroy(target, delay);
    }

    /// <summary>Keeps the object (its root, in fact) across single scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Runtime.Scenes.MarkPersistent(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // The flag is passed twice: as state for the component test, and to decide whether
        // inactive branches are skipped. The match yields an object, so the component is then
        // fetched again with the same filter.
        var obj = FindFirst(includeInactive, static (o, inactive) => FirstComponent<T>(o, inactive) is not null, includeInactive);
        return obj is null ? null : FirstComponent<T>(obj, includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        R.Scenes.Walk(obj =>
        {
            // Returning here ends the visit to this object, not the walk.
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
            foreach (var c in obj.Components)
            {
                if (c.IsDestroyed || c is not T t) continue;
                // A disabled behaviour counts as inactive here, unlike in GameObject.GetComponent,
                // which ignores the Enabled flag.
                if (!includeInactive && c is Behaviour { Enabled: false }) continue;
                list.Add(t);
            }
        });
        return list;
    }

    /// <summary>
    /// Names are compared exactly, case included, and the first match in search order wins when
    /// several objects share a name.
    /// </summary>
    public static GameObject? Find(string name, bool includeInactive = false)
        => FindFirst(name, static (o, n) => o.Name == n, includeInactive);

    public static GameObject? FindWithTag(string tag, bool includeInactive = false)
        => FindFirst(tag, static (o, t) => o.CompareTag(t), includeInactive);

    public static List<GameObject> FindGameObjectsWithTag(string tag, bool includeInactive = false)
    {
        var list = new List<GameObject>();
        R.Scenes.Walk(obj =>
        {
            if (!obj.IsDestroyed && (includeInactive || obj.ActiveInHierarchy) && obj.CompareTag(tag)) list.Add(obj);
        });
        return list;
    }

    /// <summary>As <see cref="FindGameObjectsWithTag(string, bool)"/>, into <paramref name="results"/> (cleared first), making no list.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results, bool includeInactive = false)
    {
        results.Clear();
        var scenes = R.Scenes;
        var loaded = scenes.LoadedScenes;
        // Indexed loops are used here and in the helpers, because a foreach over an
        // interface-typed list would allocate an enumerator.
        for (int i = 0; i < loaded.Count; i++) AddTagged(loaded[i].RootObjects, tag, results, includeInactive);
        AddTagged(scenes.PersistentScene.RootObjects, tag, results, includeInactive);
    }

    private static void AddTagged(IReadOnlyList<GameObject> objects, string tag, List<GameObject> results, bool includeInactive)
    {
        for (int i = 0; i < objects.Count; i++) AddTagged(objects[i], tag, results, includeInactive);
    }

    /// <summary>
    /// Adds a parent ahead of its children. An inactive object is left out but its children are
    /// still visited, each judged by its own flag.
    /// </summary>
    private static void AddTagged(GameObject obj, string tag, List<GameObject> results, bool includeInactive)
    {
        if (!obj.IsDestroyed && (includeInactive || obj.ActiveInHierarchy) && obj.CompareTag(tag)) results.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) AddTagged(children[i].GameObject, tag, results, includeInactive);
    }

    // The single-result finds walk the live hierarchy with no snapshot or closure, since game code calls them often.
    private static GameObject? FindFirst<TState>(TState state, Func<GameObject, TState, bool> match, bool includeInactive)
    {
        var scenes = R.Scenes;
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            var found = FindInRoots(loaded[i].RootObjects, state, match, includeInactive);
            if (found is not null) return found;
        }
        return FindInRoots(scenes.PersistentScene.RootObjects, state, match, includeInactive);
    }

    private static GameObject? FindInRoots<TState>(IReadOnlyList<GameObject> roots, TState state, Func<GameObject, TState, bool> match, bool includeInactive)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindInTree(roots[i], state, match, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Tests an object before its children and finishes a branch before the next sibling. With
    /// roots A and C and a child B under A, the order is A, B, C, so B wins over C if both match.
    /// The walk reads live lists, so the predicate must not change the hierarchy.
    /// </summary>
    private static GameObject? FindInTree<TState>(GameObject obj, TState state, Func<GameObject, TState, bool> match, bool includeInactive)
    {
        // Below an inactive object everything is inactive, so the whole branch is skipped.
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return null;
        if (match(obj, state)) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInTree(children[i].GameObject, state, match, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Applies the same filter as FindObjectsOfType: destroyed components are passed over, and
    /// disabled behaviours too unless inactive ones are wanted.
    /// </summary>
    private static T? FirstComponent<T>(GameObject obj, bool includeInactive) where T : class
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && c is Behaviour { Enabled: false }) continue;
            return t;
        }
        return null;
    }
}
