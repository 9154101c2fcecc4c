namespace Nettlerun.Engine;

/// <summary>Loaded scenes, the persistent scene, and load and unload requests of one runtime.</summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private const float ProgressPerFrame = 0.3f;

    private readonly EngineRuntime runtime;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pending = new();
    private readonly List<(string Name, LoadSceneMode Mode)> deferredLoads = new();
    private int nextHandle = 1;
    private Scene? building;

    internal SceneSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        PersistentScene = new Scene(PersistentSceneName, 0) { IsLoaded = true };
        ActiveScene = NewScene("Untitled");
        loaded.Add(ActiveScene);
    }

    public SceneCatalogue Catalogue { get; } = new();

    public Scene PersistentScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes in load order, the persistent one not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    internal Scene TargetSceneForNewObjects => building ?? ActiveScene;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) throw new ArgumentException($"Scene {scene.Name} is not loaded.");
        ActiveScene = scene;
    }

    /// <summary>Moves a root object into the persistent scene, so it survives single loads.</summary>
    public void MarkPersistent(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
    }

    /// <summary>Loads at the end of the current frame, or at once outside a frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckKnown(name)) return;
        // A load asked for while a scene is being built waits too, or it would unload that scene mid-build.
        if (runtime.InFrame || building is not null) deferredLoads.Add((name, mode));
        else Build(name, mode);
    }

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode, isUnload: false);
        if (!CheckKnown(name)) { op.Complete(); return op; }
        pending.Add(op);
        return op;
    }

    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, isUnload: true);
        pending.Add(op);
        return op;
    }

    private bool CheckKnown(string name)
    {
        if (Catalogue.Contains(name)) return true;
        Log.Error($"Scene \"{name}\" is not in the scene catalogue.");
        return false;
    }

    /// <summary>Advances asynchronous operations; called once per frame.</summary>
    internal void StepOperations()
    {
        if (pending.Count == 0) return;
        // Only the highest-priority waiting load advances; others queue behind it, like a disk would.
        SceneLoadOperation? head = null;
        foreach (var op in pending)
            if (head is null || op.Priority > head.Priority) head = op;
        if (head is null) return;

        head.framesWaited++;
        if (head.IsUnload)
        {
            pending.Remove(head);
            var scene = GetSceneByName(head.SceneName);
            if (scene is not null) Unload(scene);
            head.Complete();
            return;
        }

        head.Progress = MathF.Min(0.9f, head.Progress + ProgressPerFrame * (1 + MathF.Max(0, head.Priority) * 0.5f));
        if (head.Progress < 0.9f || !head.AllowSceneActivation) return;
        pending.Remove(head);
        head.Scene = Build(head.SceneName, head.Mode);
        head.Complete();
    }

    internal void RunDeferredLoads()
    {
        if (deferredLoads.Count == 0) return;
        var loads = deferredLoads.ToArray();
        deferredLoads.Clear();
        foreach (var (name, mode) in loads) Build(name, mode);
    }

    private Scene Build(string name, LoadSceneMode mode)
    {
        Catalogue.TryGet(name, out var builder);
        var scene = NewScene(name);
        if (mode == LoadSceneMode.Single)
        {
            // The new scene becomes active first, so unloading the old ones leaves no placeholder behind.
            var old = loaded.ToArray();
            loaded.Add(scene);
            ActiveScene = scene;
            foreach (var s in old) Unload(s);
        }
        else
        {
            loaded.Add(scene);
        }

        using var context = new LoopContextScope(runtime.SyncContext);
        var previous = building;
        building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception ex)
        {
            // A faulty scene still loads, as far as it was built: its load completes and the frame goes on.
            Log.Error("Scene \"" + name + "\" did not build completely.");
            Log.Exception(ex);
        }
        finally
        {
            building = previous;
        }
        Handlers.Raise(SceneLoaded, scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        using var context = new LoopContextScope(runtime.SyncContext);
        foreach (var root in scene.RootsSnapshot()) root.Teardown();
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            if (loaded.Count > 0) ActiveScene = loaded[0];
            else
            {
                // Something must always be active so that new objects have a home.
                ActiveScene = NewScene("Untitled");
                loaded.Add(ActiveScene);
            }
        }
        SceneUnloaded?.Invoke(scene);
    }

    private Scene NewScene(string name) => new(name, nextHandle++) { IsLoaded = true };

    /// <summary>Every object in scene order: loaded scenes first, then the persistent one, depth first.</summary>
    internal void Walk(Action<GameObject> visit)
    {
        foreach (var s in loaded) WalkScene(s, visit);
        WalkScene(PersistentScene, visit);
    }

    private static void WalkScene(Scene scene, Action<GameObject> visit)
    {
        foreach (var root in scene.RootsSnapshot()) WalkObject(root, visit);
    }

    private static void WalkObject(GameObject obj, Action<GameObject> visit)
    {
        visit(obj);
        foreach (var child in obj.Transform.ChildrenSnapshot()) WalkObject(child.GameObject, visit);
    }
}
