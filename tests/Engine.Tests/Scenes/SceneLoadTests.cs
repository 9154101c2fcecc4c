/*
 * Covers loading and unloading scenes: what survives, when a load takes effect, and how
 * asynchronous loads report back. HostWithScenes registers builders that each make one named,
 * marked object, so a test can tell which scenes are present by looking for objects. A load asked
 * for between frames happens at once, while one asked for during a frame or from inside a builder
 * waits. Asynchronous operations move forward only as the host is stepped, so tests count frames
 * or step until a condition holds.
 */
using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Remembers that OnDestroy ran, which can still be read through a reference kept from before
    /// the scene was unloaded.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator LoadAndWait(string scene)
        {
            var op = Runtime.Scenes.LoadSceneAsync(scene, LoadSceneMode.Additive);
            yield return op;
            // Reads the scene and progress right after waking, so the text shows the state in
            // which a waiting routine resumes.
            Log.Add($"loaded {op.Scene!.Name} at {op.Progress}");
        }
    }

    private static HeadlessHost HostWithScenes(params string[] names)
    {
        var host = new HeadlessHost();
        // Registering stores only the builder; no object exists until the scene is loaded. Each
        // pass has its own name variable, so the builders do not share one.
        foreach (var name in names)
            host.Runtime.Scenes.Catalogue.Register(name, _ => new GameObject(name + " object").AddComponent<Marker>());
        return host;
    }

    private static string[] Loaded(HeadlessHost host) => host.Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    [Fact]
    public void Single_load_keeps_persistent_objects_and_destroys_the_rest()
    {
        var host = HostWithScenes("Title Screen", "Main Menu");
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene("Title Screen");
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper child");
        keeperChild.Transform.SetParent(keeper.Transform);
        // The child is passed, but the checks below expect its parent to move too: the whole
        // hierarchy is kept, and the link between the two stays intact.
        Objects.DontDestroyOnLoad(keeperChild);
        // This has to be fetched before the next load, when the title scene's marker is the only
        // one.
        var titleMarker = Objects.FindObjectOfType<Marker>()!;
        host.Step();

        scenes.LoadScene("Main Menu");
        Assert.True(titleMarker.Destroyed);
        Assert.False(titleMarker.GameObject.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Same(scenes.PersistentScene, keeper.Scene);
        Assert.Same(keeper.Transform, keeperChild.Transform.Parent);
        // The persistent scene holds the keeper but is not listed among the loaded scenes.
        Assert.Equal(new[] { "Main Menu" }, Loaded(host));
        Assert.Equal("Main Menu", scenes.ActiveScene.Name);
        Assert.False(scenes.IsLoaded("Title Screen"));
        Assert.NotNull(Objects.Find("Main Menu object"));
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_at_its_end()
    {
        var host = HostWithScenes("A", "B");
        host.Runtime.Scenes.LoadScene("A");
        var seen = new List<string>();
        // Subscribed after A has loaded, so only the later load is recorded.
        host.Runtime.Scenes.SceneLoaded += (s, _) => seen.Add(s.Name);
        var obj = new GameObject("requester");
        // The posted callback runs inside the next Step, which puts the request in the middle of a
        // frame. The recorded order shows that LoadScene returned before B was loaded.
        host.Runtime.SyncContext.Post(_ =>
        {
            host.Runtime.Scenes.LoadScene("B");
            seen.Add("requested");
            Assert.True(host.Runtime.Scenes.IsLoaded("A"));
        }, null);
        host.Step();
        Assert.Equal(new[] { "requested", "B" }, seen);
        // The requester was created in A, so the single load of B removes it with that scene.
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Additive_load_and_unload()
    {
        var host = HostWithScenes("Arena", "Overlay");
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene("Arena");
        scenes.LoadScene("Overlay", LoadSceneMode.Additive);
        Assert.Equal(new[] { "Arena", "Overlay" }, Loaded(host));
        // An additive load leaves the active scene as it was, while the objects its builder makes
        // belong to the new scene.
        Assert.Equal("Arena", scenes.ActiveScene.Name);
        var overlayObject = Objects.Find("Overlay object")!;
        Assert.Equal("Overlay", overlayObject.Scene.Name);

        var op = scenes.UnloadSceneAsync("Overlay");
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(overlayObject.IsAlive());
        Assert.Equal(new[] { "Arena" }, Loaded(host));
        Assert.NotNull(Objects.Find("Arena object"));
    }

    [Fact]
    public void A_scene_whose_builder_throws_still_completes_its_load_and_the_loop_goes_on()
    {
        var host = HostWithScenes("Good");
        // The builder fails halfway, after making one object. The load must still finish, and what
        // was built until then stays.
        host.Runtime.Scenes.Catalogue.Register("Bad", _ =>
        {
            new GameObject("built before the fault");
            throw new InvalidOperationException("broken content");
        });
        var op = host.Runtime.Scenes.LoadSceneAsync("Bad", LoadSceneMode.Additive);
        int loadedEvents = 0;
        // The faulty listener is added first on purpose. A plain event call would stop at its
        // exception and never reach the counter, so handlers have to be called one by one.
        host.Runtime.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("a faulty listener");
        host.Runtime.Scenes.SceneLoaded += (_, _) => loadedEvents++;

        Assert.True(host.StepUntil(() => op.IsDone, 120));
        Assert.Equal(1, loadedEvents);
        Assert.NotNull(Objects.Find("built before the fault"));
        host.Runtime.Scenes.LoadScene("Good");
        host.Step();
        Assert.Equal(new[] { "Good" }, Loaded(host));
    }

    [Fact]
    public void Async_load_reports_progress_and_holds_until_activation_is_allowed()
    {
        var host = HostWithScenes("A", "Next");
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene("A");
        var op = scenes.LoadSceneAsync("Next");
        // Holds the finished load back, so the old scene stays until the flag is set again.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { host.Step(); progress.Add(op.Progress); }
        // Equal to its own sorted copy, so progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // While activation is held, progress stops at 0.9; it reaches 1 only once the scene is
        // activated.
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.False(op.IsDone);
        Assert.True(scenes.IsLoaded("A"));

        int completions = 0;
        op.Completed += _ => completions++;
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completions);
        Assert.Equal(new[] { "Next" }, Loaded(host));
        // A handler added after the end still hears of it.
        op.Completed += _ => completions++;
        // The late handler is called at once, taking the count from 1 to 2, and the first handler
        // is not run again.
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Higher_priority_loads_first()
    {
        var host = HostWithScenes("Low", "High");
        var scenes = host.Runtime.Scenes;
        var order = new List<string>();
        scenes.SceneLoaded += (s, _) => order.Add(s.Name);
        var low = scenes.LoadSceneAsync("Low", LoadSceneMode.Additive);
        var high = scenes.LoadSceneAsync("High", LoadSceneMode.Additive);
        // Set after both loads were requested, so priority has to be looked at when a load is
        // picked, not when it is queued. By order of request, Low would come first.
        high.Priority = 2;
        Assert.True(host.StepUntil(() => low.IsDone && high.IsDone, 60));
        Assert.Equal(new[] { "High", "Low" }, order);
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_load()
    {
        var host = HostWithScenes("Main", "Side");
        host.Runtime.Scenes.LoadScene("Main");
        var loader = new GameObject("loader").AddComponent<Loader>();
        loader.StartCoroutine(loader.LoadAndWait("Side"));
        host.Step(2);
        // After two frames the load is still under way, so the routine must not have resumed.
        Assert.Empty(loader.Log);
        Assert.True(host.StepUntil(() => loader.Log.Count == 1, 30));
        Assert.Equal("loaded Side at 1", loader.Log[0]);
    }

    [Fact]
    public void A_load_asked_for_by_a_builder_waits_for_that_build()
    {
        var host = HostWithScenes("Next");
        host.Runtime.Scenes.Catalogue.Register("Boot", _ =>
        {
            new GameObject("boot object");
            // Outside a frame this call would normally act at once, but a build is in progress.
            // Loading Next now would destroy the scene being built, so the request waits and the
            // boot object is still found below.
            host.Runtime.Scenes.LoadScene("Next");
            Assert.NotNull(Objects.Find("boot object"));
        });
        host.Runtime.Scenes.LoadScene("Boot");
        Assert.Equal(new[] { "Boot" }, Loaded(host));
        // Returning from LoadScene leaves Boot in place; the waiting request is carried out by
        // this step.
        host.Step();
        Assert.Equal(new[] { "Next" }, Loaded(host));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_changes_nothing()
    {
        var host = HostWithScenes("A");
        host.Runtime.Scenes.LoadScene("A");
        host.Runtime.Scenes.LoadScene("Nowhere");
        var op = host.Runtime.Scenes.LoadSceneAsync("Nowhere");
        // The operation is already done and has no scene, so a routine that yields on an unknown
        // name does not wait forever. Callers have to check Scene for null.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Equal(new[] { "A" }, Loaded(host));
    }
}
