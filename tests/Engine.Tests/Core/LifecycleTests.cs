/*
 * Pins the order and timing of behaviour callbacks: what runs at once when an object is created or
 * switched, what waits for the next frame, and what is put off to the end of a frame. Recorder
 * writes down each callback it gets, and tests compare that list after stepping a headless host.
 * The rest covers deferred destruction, faults inside callbacks, focus changes and the search
 * functions.
 */
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Lets a test run its own code in the middle of a frame, from inside Update.
        /// </summary>
        public Action<Recorder>? OnUpdateDo;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() { Calls.Add("Update"); OnUpdateDo?.Invoke(this); }
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus ? "Focus" : "Blur");
    }

    /// <summary>
    /// The word "boom" in this fault and the next is what the logging test filters on.
    /// </summary>
    private sealed class ThrowsOnDestroy : Behaviour
    {
        protected override void OnDestroy() => throw new InvalidOperationException("boom");
    }

    private sealed class ThrowsInAwake : Behaviour
    {
        protected override void Awake() => throw new InvalidOperationException("boom");
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;
        protected override void Update()
        {
            if (Spawned is null) Spawned = new GameObject("spawned").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Creation_enable_start_then_frames_in_order()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        // Both run inside AddComponent, before any step; Start waits for the first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        host.Step(2);
        // One fixed step per frame at 60 Hz.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Start_runs_once_across_disable_and_enable()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        r.Calls.Clear();
        obj.SetActive(false);
        host.Step();
        // The object is inactive here, so switching the component off brings no second OnDisable.
        // Activating the object then does nothing for it either, and only the next line gives the
        // single OnEnable.
        r.Enabled = false;
        obj.SetActive(true);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Behaviour_disabled_before_its_first_frame_starts_when_enabled_later()
    {
        var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        // Start is postponed, not skipped: it comes in the first frame that finds the behaviour
        // enabled.
        r.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain("Start", r.Calls);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // The child is active itself but sits under an inactive parent, which is enough to hold
        // back even Awake. Activating the parent then runs Awake and OnEnable at once, without a
        // step.
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Object_made_during_update_starts_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        // The new behaviour appears during this frame's Update but gets no Start, and no
        // LateUpdate, until the next frame.
        host.Step();
        var r = spawner.Spawned!;
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Destroy_during_update_is_deferred_to_end_of_frame()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        var child = new GameObject("child");
        child.Transform.SetParent(obj.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        host.Step();
        r.Calls.Clear();
        r.OnUpdateDo = self =>
        {
            Objects.Destroy(self.GameObject);
            // Still there until the end of the frame.
            Assert.True(self.GameObject.IsAlive());
            Assert.Same(self.GameObject, Objects.Find("a"));
        };
        host.Step();
        // LateUpdate still comes after the Destroy call; OnDisable and OnDestroy follow once the
        // frame's updates are done.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.Equal("OnDestroy", childRecorder.Calls[^1]);
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.IsAlive());
        // Destroying the parent takes the child along, though only the parent was named.
        Assert.False(child.IsAlive());
        Assert.Null(Objects.Find("a"));
        Assert.Null(Objects.Find("child"));
        Assert.Null(obj.GetComponent<Recorder>());

        r.Calls.Clear();
        host.Step();
        Assert.Empty(r.Calls);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        Objects.Destroy(r);
        // The delay also holds for a call made between frames: the component stays until the end
        // of the next step.
        Assert.Same(r, obj.GetComponent<Recorder>());
        host.Step();
        Assert.True(r.IsDestroyed);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.True(obj.IsAlive());
        Assert.Equal("OnDestroy", r.Calls[^1]);
    }

    [Fact]
    public void Delayed_destroy_waits_in_game_time()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        Objects.Destroy(obj, 0.5f);
        // 29 frames at 60 Hz are 0.483 s, just short of the delay, and 31 are 0.517 s, just past
        // it. The frame at exactly 0.5 s is left out, since rounding could tip it either way.
        host.Step(29);
        Assert.True(obj.IsAlive());
        host.Step(2);
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Throwing_lifecycle_methods_are_logged_and_do_not_break_the_scene()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        // The log is shared with tests that run in parallel, so messages are filtered by text and
        // the list is locked.
        void Capture(LogLevel level, string message) { if (message.Contains("boom")) lock (errors) errors.Add(message); }
        Log.MessageLogged += Capture;
        try
        {
            var bad = new GameObject("bad");
            // Added before the recorder, so the recorder's OnDestroy shows that the fault did not
            // cut the teardown short.
            bad.AddComponent<ThrowsOnDestroy>();
            var good = bad.AddComponent<Recorder>();
            var loud = new GameObject("loud");
            loud.AddComponent<ThrowsInAwake>();
            var r = loud.AddComponent<Recorder>();
            Objects.Destroy(bad);
            host.Step();
            Assert.True(bad.IsDestroyed);
            Assert.Equal("OnDestroy", good.Calls[^1]);
            Assert.Null(Objects.Find("bad"));
            // A neighbour's failed Awake must not keep this behaviour from starting.
            Assert.Contains("Start", r.Calls);
        }
        finally
        {
            Log.MessageLogged -= Capture;
        }
        // One from the failed Awake and one from the failed OnDestroy.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void Focus_changes_reach_running_behaviours_and_the_event()
    {
        var host = new HeadlessHost();
        var r = new GameObject("a").AddComponent<Recorder>();
        var off = new GameObject("off").AddComponent<Recorder>();
        off.GameObject.SetActive(false);
        var seen = new List<bool>();
        host.Runtime.FocusChanged += seen.Add;
        host.Runtime.SetFocused(false);
        // Repeats the current state, so neither the event nor the behaviours hear of it. No frame
        // has been stepped yet, which means being enabled is enough to be told and Start need not
        // have run.
        host.Runtime.SetFocused(false);
        host.Runtime.SetFocused(true);
        Assert.Equal(new[] { false, true }, seen);
        Assert.Equal(new[] { "Blur", "Focus" }, r.Calls.Where(c => c is "Blur" or "Focus"));
        Assert.DoesNotContain("Blur", off.Calls);
    }

    [Fact]
    public void Find_skips_inactive_unless_asked_and_keeps_scene_order()
    {
        var host = new HeadlessHost();
        // First in the scene but inactive, so the default search by tag passes over it and returns
        // b.
        var a = new GameObject("a") { Tag = "Player" };
        a.AddComponent<Recorder>();
        a.SetActive(false);
        var b = new GameObject("b") { Tag = "Player" };
        var c = new GameObject("c") { Tag = "Player" };
        c.Transform.SetParent(b.Transform);
        Assert.Null(Objects.Find("a"));
        Assert.Null(Objects.FindObjectOfType<Recorder>());
        Assert.Same(a, Objects.Find("a", includeInactive: true));
        Assert.NotNull(Objects.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Same(b, Objects.FindWithTag("Player"));
        Assert.Equal(new[] { b, c }, Objects.FindGameObjectsWithTag("Player"));
        // Scene order puts a child right after its parent, so c follows b here.
        Assert.Equal(new[] { a, b, c }, Objects.FindGameObjectsWithTag("Player", includeInactive: true));
    }
}
