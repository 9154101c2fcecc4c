/*
 * Exercises coroutines and delayed calls on behaviours: what each kind of wait does, how routines
 * nest, and how they end by handle, by owner or by exception. Tests create a HeadlessHost, start
 * routines built from small iterators such as WaitThenMark, step a set number of frames and read
 * the order of marks in a list. StartCoroutine runs a routine up to its first unsatisfied wait
 * before returning, so some marks appear before any step. Where timing matters, frameDelta is
 * fixed so that frames convert directly to seconds.
 */
using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Coroutines;

public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
        public int Calls;
        public int BaseCalls;
        public void Ping() => Calls++;
    }

    private sealed class StartsInAwake : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// A yielded null waits for the next frame, so the mark can appear only if a routine
        /// started this early is kept and resumed by the loop.
        /// </summary>
        protected override void Awake() => StartCoroutine(WaitThenMark(null!, Log, "resumed"));
    }

    private class BaseWithPrivate : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Private on a base class: reflection on the derived type does not return such a method,
        /// so a lookup by name has to walk up the base types.
        /// </summary>
        private void Hidden() => Calls++;
    }

    private sealed class DerivedFromPrivate : BaseWithPrivate { }

    private static IEnumerator WaitThenMark(object wait, List<string> log, string mark)
    {
        yield return wait;
        log.Add(mark);
    }

    private static IEnumerator Ticks(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    /// <summary>
    /// Each wait is already satisfied when yielded, so a scheduler that carried on at once without
    /// limit would never leave this loop.
    /// </summary>
    private static IEnumerator SatisfiedForever()
    {
        while (true) yield return new WaitUntil(() => true);
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_its_routine_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        var log = new List<string>();
        bool fail = false;
        // Returns false until fail is set, so this routine is already waiting when its condition
        // throws, whereas the next one throws the first time its condition is checked.
        var later = owner.StartCoroutine(WaitThenMark(new WaitUntil(() => fail ? throw new InvalidOperationException("target gone") : false), log, "never"));
        var atOnce = owner.StartCoroutine(WaitThenMark(new WaitUntil(() => throw new InvalidOperationException("at once")), log, "never"));
        owner.StartCoroutine(Ticks(log));
        host.Step(2);
        fail = true;
        host.Step(3);

        Assert.True(later.IsDone);
        Assert.True(atOnce.IsDone);
        Assert.DoesNotContain("never", log);
        // Ticks logs once on starting and once in each of the five steps, about six entries; a
        // frame cut short by either exception would lower the count.
        Assert.True(log.Count >= 5);
    }

    [Fact]
    public void A_routine_looping_over_satisfied_waits_gives_the_frame_back()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        var looping = owner.StartCoroutine(SatisfiedForever());
        // Reaching the next line is the main proof, since a scheduler caught in the loop would
        // hang here.
        host.Step(3);
        Assert.False(looping.IsDone);
        Assert.True(host.Runtime.Time.FrameCount >= 3);
    }

    [Theory]
    [InlineData("scaled", false)]
    [InlineData("real", true)]
    [InlineData("fixed", false)]
    [InlineData("frame", true)]
    public void Waits_at_time_scale_zero(string kind, bool resumes)
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        // At scale zero game time stands still, so the scaled and fixed waits cannot end, while
        // the real-time wait and the plain one-frame wait still do.
        host.Runtime.Time.TimeScale = 0f;
        var log = new List<string>();
        object wait = kind switch
        {
            "scaled" => new WaitForSeconds(0.5f),
            "real" => new WaitForSecondsRealtime(0.5f),
            "fixed" => WaitForFixedUpdate.Instance,
            _ => null!,
        };
        owner.StartCoroutine(WaitThenMark(wait, log, "done"));
        host.Step(60);
        Assert.Equal(resumes, log.Count == 1);
    }

    [Fact]
    public void Seconds_resume_on_the_frame_the_time_is_reached_and_follow_the_scale()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var owner = new GameObject("o").AddComponent<Host>();
        var log = new List<string>();
        host.Runtime.Time.TimeScale = 0.5f;
        owner.StartCoroutine(WaitThenMark(new WaitForSeconds(1f), log, "done"));
        // Each frame adds 0.1 * 0.5 = 0.05 game seconds, so 19 frames give 0.95 and the wait of 1
        // still holds. Two more give 1.05, which leaves one frame of room for float rounding.
        host.Step(19);
        Assert.Empty(log);
        host.Step(2);
        Assert.Single(log);
    }

    [Fact]
    public void Nested_routines_conditions_and_tasks_resume_in_order()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        var tcs = new TaskCompletionSource();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => flag);
            log.Add("after until");
            yield return tcs.Task;
            log.Add("after task");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
        var co = owner.StartCoroutine(Outer());
        // Before any step, the outer routine has already entered the nested one and run it to its
        // first yield.
        Assert.Equal(new[] { "inner" }, log);
        // Three frames are more than the nested routine needs; the outer one then stays at
        // WaitUntil because flag is still false.
        host.Step(3);
        Assert.Equal(new[] { "inner", "inner2", "after inner" }, log);
        flag = true;
        host.Step();
        tcs.SetResult();
        // One step covers both last marks: the finished task is noticed during the frame, and the
        // end-of-frame wait is met at the close of that same frame.
        host.Step();
        Assert.Equal(new[] { "inner", "inner2", "after inner", "after until", "after task", "end of frame" }, log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Waiting_on_another_routine()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Host>();
        var log = new List<string>();
        var first = owner.StartCoroutine(WaitThenMark(new WaitForSeconds(0.1f), log, "first"));
        // Yielding the handle of a running routine waits for that routine to finish, so this one
        // needs no time of its own.
        owner.StartCoroutine(WaitThenMark(first, log, "second"));
        host.StepUntil(() => log.Count == 2, 30);
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Routines_stop_by_handle_and_with_their_owner()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        var c = new GameObject("c").AddComponent<Host>();
        var log = new List<string>();
        var byHandle = a.StartCoroutine(WaitThenMark(new WaitForSeconds(0.1f), log, "a"));
        b.StartCoroutine(WaitThenMark(new WaitForSeconds(0.1f), log, "b"));
        c.StartCoroutine(WaitThenMark(new WaitForSeconds(0.1f), log, "c"));
        var survivor = new GameObject("d").AddComponent<Host>();
        survivor.StartCoroutine(WaitThenMark(new WaitForSeconds(0.1f), log, "d"));
        // Three ways to end a routine before its 0.1 seconds are up: by handle, by deactivating
        // the owner's object and by destroying it. Routine d is left alone to show that the wait
        // does complete for the others' neighbour.
        a.StopCoroutine(byHandle);
        b.GameObject.SetActive(false);
        Objects.Destroy(c.GameObject);
        host.Step(10);
        // Reactivating the owner must not revive its routine, so b stays out of the log after ten
        // more frames.
        b.GameObject.SetActive(true);
        host.Step(10);
        Assert.Equal(new[] { "d" }, log);
        Assert.True(byHandle.IsStopped);
        // Zero means that stopped routines leave the scheduler too, not only those that ran to
        // their end.
        Assert.Equal(0, host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void A_routine_started_in_awake_runs()
    {
        var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<StartsInAwake>();
        host.Step();
        Assert.Equal(new[] { "resumed" }, s.Log);
    }

    [Fact]
    public void Starting_on_an_inactive_behaviour_is_refused()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => a.StartCoroutine(WaitThenMark(null!, new List<string>(), "x")));
    }

    [Fact]
    public void Delayed_call_by_name_waits_in_game_time_and_can_be_cancelled()
    {
        var host = new HeadlessHost(frameDelta: 0.1f);
        var a = new GameObject("a").AddComponent<Host>();
        a.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(a.IsInvoking(nameof(Host.Ping)));
        // Four frames of 0.1 reach 0.4 seconds, short of the 0.5 delay; two more reach 0.6, past
        // it even with rounding.
        host.Step(4);
        Assert.Equal(0, a.Calls);
        host.Step(2);
        Assert.Equal(1, a.Calls);
        Assert.False(a.IsInvoking(nameof(Host.Ping)));

        a.InvokeRepeating(nameof(Host.Ping), 0f, 0.2f);
        host.Step(10);
        a.CancelInvoke(nameof(Host.Ping));
        int after = a.Calls;
        host.Step(10);
        // Calls already holds 1 from the single delayed call. One second of repeats at 0.2 adds
        // four to six, depending on rounding and on whether both ends count, giving 5 to 7.
        Assert.InRange(after, 5, 7);
        Assert.Equal(after, a.Calls);
    }

    [Fact]
    public void Delayed_call_finds_a_private_method_of_a_base_class()
    {
        var host = new HeadlessHost();
        var d = new GameObject("d").AddComponent<DerivedFromPrivate>();
        d.Invoke("Hidden", 0f);
        host.Step();
        Assert.Equal(1, d.Calls);
    }

    [Fact]
    public void Delayed_calls_die_with_their_object()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        a.Invoke(nameof(Host.Ping), 0.1f);
        // Destroyed before the first step, so the pending call must be dropped instead of running
        // on a dead object.
        Objects.Destroy(a.GameObject);
        host.Step(20);
        Assert.Equal(0, a.Calls);
    }
}
