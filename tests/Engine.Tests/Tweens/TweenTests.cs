/*
 * Covers the tween engine through its public surface: values over time, delays, loops, eases,
 * sequences, control by id or object, and the ways a tween can end. Most cases animate a Box's
 * float with a linear ease from 0 to 10 in 1 s, so the expected value is ten times the seconds
 * played. A test builds its host first, creates the tween, steps a counted number of frames and
 * then asserts. Callbacks write to local counters or lists, which show both how often and in which
 * order they ran.
 */
using System.Numerics;
using Nettlerun.Engine.Tweens;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Engine.Tests.Tweens;

public class TweenTests
{
    // 0.1 s frames make times exact enough to assert values.
    private static HeadlessHost Host() => new(frameDelta: 0.1f);

    private sealed class Box
    {
        public float X;
        /// <summary>
        /// Getter and setter close over this Box, so the tween starts from whatever X holds when it
        /// reads it. The linear ease keeps expected values proportional to time.
        /// </summary>
        public Tweener<float> To(float end, float duration) => Tweening.To(() => X, v => X = v, end, duration).SetEase(Ease.Linear);
    }

    [Fact]
    public void Linear_tween_reaches_its_end_and_completes_once()
    {
        var host = Host();
        var box = new Box();
        int completed = 0, killed = 0;
        var t = box.To(10, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        host.Step(5);
        Assert.Equal(5f, box.X, 3);
        // Fifteen frames in total run well past the 1 s end, which would expose a second
        // completion. OnKill is expected too, because a tween left on its defaults is killed once
        // it completes.
        host.Step(10);
        Assert.Equal(10f, box.X, 3);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.Equal(TweenEndReason.Completed, t.EndReason);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Only_an_unscaled_tween_runs_at_time_scale_zero(bool unscaled, float expected)
    {
        var host = Host();
        host.Runtime.Time.TimeScale = 0;
        var box = new Box();
        box.To(10, 1f).SetUnscaled(unscaled);
        host.Step(5);
        Assert.Equal(expected, box.X, 3);
    }

    [Fact]
    public void Delay_holds_the_start_then_the_tween_runs()
    {
        var host = Host();
        var box = new Box();
        box.To(10, 1f).SetDelay(0.5f);
        // Five frames use up exactly the 0.5 s delay and X is still 0; the next five cover half of
        // the 1 s run and give 5.
        host.Step(5);
        Assert.Equal(0f, box.X, 3);
        host.Step(5);
        Assert.Equal(5f, box.X, 3);
    }

    /// <summary>
    /// Three loops keep the tween alive in every row. At 1.2 s the second pass is 0.2 s old:
    /// Restart has climbed again to 2, while Yoyo has come down from 10 to 8. At 2.0 s the Yoyo has
    /// finished its way back to 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.2f, 8f)]
    [InlineData(LoopType.Restart, 1.2f, 2f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    public void Loops_restart_or_swing(LoopType type, float seconds, float expected)
    {
        var host = Host();
        var box = new Box();
        int steps = 0;
        box.To(10, 1f).SetLoops(3, type).OnStepComplete(() => steps++);
        // Rounding guards against a float quotient just under a whole number, which a bare cast
        // would turn into one frame too few.
        host.Step((int)MathF.Round(seconds / 0.1f));
        Assert.Equal(expected, box.X, 3);
        // The cast keeps whole seconds, which equal the finished 1 s passes: 1.5 s gives one step,
        // 2.0 s gives two.
        Assert.Equal((int)seconds, steps);
    }

    [Fact]
    public void Eases_keep_their_ends_and_back_overshoots()
    {
        // Looping over the enum puts a newly added ease under the same rule: exactly 0 at the
        // start and 1 at the end, whatever it does in between.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 4);
    }

    [Fact]
    public void Sequence_append_join_insert_interval_and_callback_keep_their_times()
    {
        var host = Host();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var log = new List<string>();
        // Join shares the start of the preceding Append and the longer of the two sets where the
        // next one begins, so the parts run a 0–1 s, b 0–2 s, a again 2–3 s and a gap to 3.5 s.
        // Insert places c at 0.5–1 s without moving that end.
        var s = Tweening.Sequence()
            .Append(a.To(10, 1f))
            .Join(b.To(10, 2f))
            .Append(a.To(20, 1f))            // after the join: starts at 2 s, from a's end value
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("cb"))
            .Insert(0.5f, c.To(10, 0.5f));
        s.OnComplete(() => log.Add("done"));
        Assert.Equal(3.5f, s.Duration, 3);

        host.Step(5);   // 0.5 s
        Assert.Equal(5f, a.X, 3);
        Assert.Equal(2.5f, b.X, 3);
        Assert.Equal(0f, c.X, 3);
        host.Step(5);   // 1.0 s
        Assert.Equal(10f, a.X, 3);
        Assert.Equal(10f, c.X, 3);
        host.Step(15);  // 2.5 s
        // Halfway through its second tween a is at 15, between 10 and 20. That tween must
        // therefore read its start value when its turn comes; one read at build time, when X was
        // 0, would give 10 here.
        Assert.Equal(15f, a.X, 3);
        Assert.Equal(10f, b.X, 3);
        Assert.Empty(log);
        host.Step(11);  // 3.5 s and a frame, past float drift
        Assert.Equal(20f, a.X, 3);
        // The callback sits at the very end of the sequence, and still has to run before
        // OnComplete.
        Assert.Equal(new[] { "cb", "done" }, log);
    }

    [Fact]
    public void Looping_sequence_replays_its_callbacks_and_restarts_its_children()
    {
        var host = Host();
        var a = new Box();
        int calls = 0;
        Tweening.Sequence().AppendCallback(() => calls++).Append(a.To(10, 1f)).SetLoops(3);
        // At 1.5 s the callback at the head of the loop has run at 0 s and 1 s, and a is back at 5
        // because the second loop began again from 0. Twenty more frames pass the 3 s end, where
        // three calls and the end value remain.
        host.Step(15);
        Assert.Equal(2, calls);
        Assert.Equal(5f, a.X, 3);
        host.Step(20);
        Assert.Equal(3, calls);
        Assert.Equal(10f, a.X, 3);
    }

    [Fact]
    public void Play_backwards_returns_to_the_start_value()
    {
        var host = Host();
        var box = new Box { X = 2 };
        // Without SetAutoKill(false) the tween would be gone after reaching 12 and could not be
        // played backwards.
        var t = box.To(12, 1f).SetAutoKill(false);
        host.Step(10);
        Assert.Equal(12f, box.X, 3);
        t.PlayBackwards();
        host.Step(5);
        Assert.Equal(7f, box.X, 3);
        host.Step(10);
        Assert.Equal(2f, box.X, 3);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Play_restart_and_kill_by_id()
    {
        var host = Host();
        var a = new Box();
        var b = new Box();
        // Auto-kill is off so that "show" still exists after it completes and can be restarted.
        // The "hide" tween is there to prove that the counts below include only the matching id.
        var ta = a.To(10, 1f).SetId("show").SetAutoKill(false);
        b.To(10, 1f).SetId("hide");
        ta.Pause();
        host.Step(5);
        Assert.Equal(0f, a.X);
        Assert.Equal(1, Tweening.Play("show"));
        host.Step(10);
        Assert.Equal(10f, a.X, 3);
        Assert.True(Tweening.Exists("show"));

        Assert.Equal(1, Tweening.Restart("show"));
        host.Step(3);
        Assert.Equal(3f, a.X, 3);
        Assert.True(Tweening.IsPlaying("show"));

        Assert.Equal(1, Tweening.Kill("show"));
        Assert.False(Tweening.Exists("show"));
        Assert.Equal(0, Tweening.Restart("show"));
        Assert.Equal(0, Tweening.Kill("nothing"));
    }

    [Fact]
    public void Object_as_key_reaches_the_tweens_of_its_transform_and_components()
    {
        var host = Host();
        var obj = new GameObject("badge");
        var other = new GameObject("other");
        obj.Transform.ScaleTo(2f, 1f).Pause();
        obj.Transform.RotateTo(90f, 1f).Pause();
        other.Transform.ScaleTo(2f, 1f).Pause();
        // A GameObject key matches the tweens made on its Transform, here scale and rotation,
        // hence 2. The tween on the other object stays paused until its own Transform is used as
        // the key.
        Assert.Equal(2, Tweening.Play(obj));
        Assert.True(Tweening.IsPlaying(obj));
        Assert.False(Tweening.IsPlaying(other));
        Assert.Equal(1, Tweening.Play(other.Transform));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_reports_completion()
    {
        var host = Host();
        var box = new Box();
        var finished = new List<bool>();
        var t = box.To(10, 1f).OnFinished(finished.Add);
        host.Step(2);
        // At 0.2 s the value is only 2, so reaching 10 must come from the kill itself. The second
        // Kill below hits a dead tween and must not call OnFinished again.
        t.Kill(complete: true);
        Assert.Equal(10f, box.X, 3);
        Assert.Equal(new[] { true }, finished);
        t.Kill();
        Assert.Single(finished);
    }

    [Fact]
    public void Tween_dies_with_its_target_and_stops_writing_to_it()
    {
        var host = Host();
        var obj = new GameObject("panel");
        var finished = new List<bool>();
        var t = obj.Transform.ScaleTo(2f, 1f).OnFinished(finished.Add);
        host.Step(3);
        Objects.Destroy(obj);
        host.Step(1);
        // Sampled one frame after Destroy, once the tween has been dropped; ten more frames must
        // leave this value untouched.
        var scaleAtDeath = obj.Transform.LocalScale;
        host.Step(10);
        Assert.Equal(TweenEndReason.TargetDestroyed, t.EndReason);
        Assert.Equal(new[] { false }, finished);
        Assert.Equal(scaleAtDeath, obj.Transform.LocalScale);
        Assert.Equal(0, Tweening.System.Count);
    }

    [Fact]
    public void Paused_tween_on_a_destroyed_object_is_dropped_at_teardown()
    {
        var host = Host();
        var obj = new GameObject("panel");
        var t = obj.Transform.LocalMoveTo(new Vector3(5, 0, 0), 1f);
        // A paused tween makes no progress, so its end has to come from the teardown of its target
        // rather than from running out.
        t.Pause();
        Objects.Destroy(obj);
        host.Step(1);
        Assert.Equal(TweenEndReason.TargetDestroyed, t.EndReason);
    }

    private sealed class Waiter : Behaviour
    {
        public Tween? Tween;
        public readonly List<string> Log = new();

        public System.Collections.IEnumerator Run()
        {
            // Tween must be assigned before the routine starts, as it is dereferenced here. The
            // wait object is kept so that Completed can be read after resuming, which happens for
            // a kill as well as for a normal end.
            var wait = Tween!.WaitForCompletion();
            yield return wait;
            Log.Add(wait.Completed ? "completed" : "ended early");
        }
    }

    [Theory]
    [InlineData(false, "completed")]
    [InlineData(true, "ended early")]
    public void Routine_waiting_on_a_tween_resumes_when_it_completes_or_dies(bool killEarly, string expected)
    {
        var host = Host();
        var box = new Box();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        waiter.Tween = box.To(1, 1f);
        waiter.StartCoroutine(waiter.Run());
        host.Step(3);
        if (killEarly) waiter.Tween.Kill();
        host.Step(12);
        Assert.Equal(new[] { expected }, waiter.Log);
    }

    [Fact]
    public void Punch_scale_returns_to_where_it_started()
    {
        var host = Host();
        var obj = new GameObject("p");
        obj.Transform.PunchScale(new Vector3(0.3f, 0.3f, 0), 0.5f, vibrato: 3);
        host.Step(2);
        Assert.NotEqual(Vector3.One, obj.Transform.LocalScale);
        host.Step(5);
        // The comparison has no tolerance: the finished punch must put back the exact starting
        // scale, without leftover float error.
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_in_steady_frames()
    {
        var host = new HeadlessHost();
        var values = new float[500];
        for (int i = 0; i < values.Length; i++)
        {
            // A copy per iteration gives each pair of lambdas its own index. Capturing i itself
            // would make them share one variable that ends at 500, outside the array.
            int k = i;
            Tweening.To(() => values[k], v => values[k] = v, 1f, 1f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
        }
        // A few frames run first so that one-time start-up work falls outside the measured window.
        // The tweens loop endlessly with slightly different durations, and the final count of 500
        // confirms that none ended while measuring.
        host.Step(3);
        Assert.Equal(0, SteadyAllocation.Measure(() => host.Step(40)));
        Assert.Equal(500, Tweening.System.Count);
    }
}
