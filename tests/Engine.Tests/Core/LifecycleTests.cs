using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnUpdateDo;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() { Calls.Add("Update"); OnUpdateDo?.Invoke(this); }
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Creation_enable_start_then_frames_in_order()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        host.Step(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Start_runs_once_across_disable_and_enable()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        host.Step();
        obj.SetActive(false);
        host.Step();
        obj.SetActive(true);
        host.Step();
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" }, r.Calls);
    }

    [Fact]
    public void Object_created_inactive_wakes_on_first_activation()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        host.Step();
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Destroy_during_update_is_deferred_to_end_of_frame()
    {
        var host = new HeadlessHost();
        var obj = new GameObject("a");
        var r = obj.AddComponent<Recorder>();
        var other = new GameObject("b").AddComponent<Recorder>();
        host.Step();
        r.OnUpdateDo = self => Objects.Destroy(self.GameObject);
        host.Step();
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.IsAlive());
        // LateUpdate still ran in the frame of the destroy, then teardown.
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls.Skip(5));
        Assert.Null(Objects.Find("a"));
        host.Step();
        Assert.Equal(2, other.Calls.Count(c => c == "Update") - 1);
    }

    [Fact]
    public void Find_skips_inactive_unless_asked()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a") { Tag = "Player" };
        a.AddComponent<Recorder>();
        a.SetActive(false);
        Assert.Null(Objects.Find("a"));
        Assert.Null(Objects.FindWithTag("Player"));
        Assert.Null(Objects.FindObjectOfType<Recorder>());
        Assert.Same(a, Objects.Find("a", includeInactive: true));
        Assert.NotNull(Objects.FindObjectOfType<Recorder>(includeInactive: true));
    }
}
