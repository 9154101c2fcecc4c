/*
 * Drives an Animator through small state machines and reads the result from two helper components
 * on the same object: a sprite stub that receives frames and colours, and a listener that clip
 * events reach by method name. Build puts these together around a headless host. Tests then move
 * time either with host steps, which go through the time scale and the enabled flag, or with
 * Advance, which feeds the animator an exact number of seconds. Two tests also hold warm updates
 * to zero allocations.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Takes what the animator writes, so a test can read the current frame and colour without
    /// drawing anything.
    /// </summary>
    private sealed class SpriteStub : Component, IAnimatedSprite
    {
        public Sprite? Sprite { get; set; }
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>Counts the clip events the animator's object receives by method name.</summary>
    private sealed class Listener : Behaviour
    {
        public int Ends;
        public readonly List<string> Calls = new();
        public void OnAnimationEnd() => Ends++;
        /// <summary>
        /// Private, yet clip events must still reach it: receivers are found by name whatever their
        /// access.
        /// </summary>
        private void Footstep(AnimationEvent e) => Calls.Add($"Footstep:{e.StringParameter}");
    }

    /// <summary>
    /// Cuts an n by 1 image into one-pixel sprites named by prefix and index, so Frames("run", 4)
    /// gives run0 to run3 and a test can read the current frame from the sprite's name.
    /// </summary>
    private static Sprite[] Frames(string prefix, int n)
    {
        var image = new Image(n, 1, prefix);
        var frames = new Sprite[n];
        for (int i = 0; i < n; i++) frames[i] = new Sprite(image, new RectInt(i, 0, 1, 1), name: $"{prefix}{i}");
        return frames;
    }

    /// <summary>Idle (loop) -> Hit on trigger "Damage" from any state; Hit (0.5 s, end event) -> Idle at its end; Walk on bool "Moving".</summary>
    private static AnimatorController Character(out AnimationClip idle, out AnimationClip walk)
    {
        // Four frames at 10 a second make a 0.4 s loop; the five frames of the hit clip below last
        // 0.5 s.
        idle = AnimationClip.FromSprites("idle", 10, true, Frames("idle", 4));
        walk = AnimationClip.FromSprites("walk", 10, true, Frames("walk", 4));
        var hit = AnimationClip.FromSprites("hit", 10, false, Frames("hit", 5)).WithEndEvent("OnAnimationEnd");
        var c = new AnimatorController("character")
            .AddTrigger("Damage").AddBool("Moving").AddInt("Jumps").AddFloat("Speed");
        // No start state is named: the tests expect a fresh animator in Idle, the first state
        // added.
        c.AddState("Idle", idle);
        c.AddState("Walk", walk);
        c.AddState("Hit", hit);
        c.AddAnyStateTransition("Hit").When("Damage");
        c.AddTransition("Hit", "Idle").WithExitTime(1f);
        c.AddTransition("Idle", "Walk").When("Moving");
        c.AddTransition("Walk", "Idle").WhenNot("Moving");
        return c;
    }

    /// <summary>
    /// The host is created before the object, whose constructor takes no runtime and so depends on
    /// one being current. The controller is assigned last, when the sprite and the listener are
    /// already in place.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, SpriteStub Sprite, Listener Listener) Build(RuntimeAnimatorController? controller = null)
    {
        var host = new HeadlessHost();
        var obj = new GameObject("hero");
        var sprite = obj.AddComponent<SpriteStub>();
        var listener = obj.AddComponent<Listener>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller ?? Character(out _, out _);
        return (host, animator, sprite, listener);
    }

    [Fact]
    public void Trigger_is_consumed_by_exactly_one_transition()
    {
        var (host, animator, _, listener) = Build();
        host.Step();
        animator.SetTrigger("Damage");
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        Assert.False(animator.GetBool("Damage"));

        // Hit lasts 0.5 s and leaves at exit time 1, its end, so one second covers the end event
        // and the return to Idle. A trigger left set would have sent the animator back to Hit
        // through the any-state transition.
        host.StepSeconds(1f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, listener.Ends);

        // Set and reset fall between two steps, so no update sees the trigger and Idle holds.
        animator.SetTrigger("Damage");
        animator.ResetTrigger("Damage");
        host.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Each row gives update mode, time scale and expected events per play. At scale 0 the unscaled
    /// mode still reaches the end of the clip, while the normal mode stands still and fires
    /// nothing.
    /// </summary>
    public static TheoryData<AnimatorUpdateMode, float, int> EndEventCases => new()
    {
        { AnimatorUpdateMode.Normal, 1f, 1 },
        { AnimatorUpdateMode.UnscaledTime, 0f, 1 },
        { AnimatorUpdateMode.Normal, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(EndEventCases))]
    public void Clip_end_event_fires_once_per_play(AnimatorUpdateMode mode, float timeScale, int expected)
    {
        var (host, animator, _, listener) = Build();
        animator.UpdateMode = mode;
        host.Runtime.Time.TimeScale = timeScale;
        animator.Play("Hit");
        // 0.4 s is short of the 0.5 s clip, so no case may have fired yet; the next 0.5 s carries
        // the running cases past the end.
        host.StepSeconds(0.4f);
        Assert.Equal(0, listener.Ends);
        host.StepSeconds(0.5f);
        Assert.Equal(expected, listener.Ends);

        // A second Play starts a new pass with its own end event, so the count doubles; in the
        // frozen case twice zero is still zero.
        animator.Play("Hit");
        host.StepSeconds(1f);
        Assert.Equal(expected * 2, listener.Ends);
    }

    [Fact]
    public void Override_set_swaps_clips_but_keeps_state_time_and_parameters()
    {
        var controller = Character(out _, out var walk);
        var (host, animator, sprite, _) = Build(controller);
        animator.SetBool("Moving", true);
        animator.SetInteger("Jumps", 2);
        // Long enough to leave Idle for Walk and be partway through the walk clip, so a restart
        // after the swap would show in the time.
        host.StepSeconds(0.2f);
        Assert.Equal("Walk", animator.CurrentStateName);
        float before = animator.GetCurrentStateInfo().NormalizedTime;
        Assert.StartsWith("walk", sprite.Sprite!.Name);

        var costume = new AnimatorOverrideController(controller, "red costume");
        // The key is the name of the replaced clip, "walk", not that of the state, "Walk".
        costume["walk"] = AnimationClip.FromSprites("red walk", 10, true, Frames("redwalk", 4));
        animator.Controller = costume;

        Assert.Equal("Walk", animator.CurrentStateName);
        // Compared exactly and without a step in between: the swap itself must leave the time
        // alone, and the new frame must already show on the sprite.
        Assert.Equal(before, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.True(animator.GetBool("Moving"));
        Assert.Equal(2, animator.GetInteger("Jumps"));
        Assert.StartsWith("redwalk", sprite.Sprite!.Name);

        // Built the same way, but not an override of the running controller, so the state and the
        // parameters start afresh.
        animator.Controller = Character(out _, out _);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(animator.GetBool("Moving"));
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 1f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3f, 3f, false)]
    public void Float_and_int_conditions(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        // The clips have no frames, only a length, because just the transition matters. Greater is
        // strict: the row with 0.5 against 0.5 must stay in A.
        var c = new AnimatorController().AddFloat("Speed").AddInt("Count");
        c.AddState("A", new AnimationClip("a") { Loop = true, Length = 1 });
        c.AddState("B", new AnimationClip("b") { Loop = true, Length = 1 });
        // Equality modes are tried on the int parameter and ordering modes on the float one,
        // though the threshold is passed as a float to both.
        bool isInt = mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual;
        c.AddTransition("A", "B").When(isInt ? "Count" : "Speed", mode, threshold);
        var (host, animator, _, _) = Build(c);
        if (isInt) animator.SetInteger("Count", (int)value);
        else animator.SetFloat("Speed", value);
        host.Step();
        Assert.Equal(moves ? "B" : "A", animator.CurrentStateName);
    }

    [Fact]
    public void Clips_drive_frames_curves_and_events_at_their_times()
    {
        var clip = AnimationClip.FromSprites("run", 10, true, Frames("run", 4))
            .WithCurve(AnimatedProperty.ScaleX, AnimationCurve.Linear(0, 1, 0.4f, 2))
            .WithCurve(AnimatedProperty.ColorA, AnimationCurve.Linear(0, 1, 0.4f, 0))
            .WithEvent(new AnimationEvent(0.1f, "Footstep") { StringParameter = "left" });
        var c = new AnimatorController();
        c.AddState("Run", clip);
        var (_, animator, sprite, listener) = Build(c);

        // At 0.25 s the frame is 0.25 x 10 = 2.5, so run2. The curves are 0.25 / 0.4 = 0.625 of
        // the way along: scale 1 + 0.625 and alpha 1 - 0.625. The event at 0.1 s has been passed
        // once.
        animator.Advance(0.25f);
        Assert.Equal("run2", sprite.Sprite!.Name);
        Assert.Equal(1.625f, animator.Transform.LocalScale.X, 3);
        Assert.Equal(0.375f, sprite.Color.A, 3);
        Assert.Equal(new[] { "Footstep:left" }, listener.Calls);

        animator.Advance(0.3f); // wraps into the second loop past 0.1 again
        // 0.55 s less one loop of 0.4 s leaves 0.15 s, which is frame 1.
        Assert.Equal("run1", sprite.Sprite!.Name);
        Assert.Equal(2, listener.Calls.Count);
    }

    /// <summary>Sums what each kind of clip event passes, without allocating itself.</summary>
    private sealed class Tally : Behaviour
    {
        public int Bare, Ints, Strings;
        public float Floats;
        public void OnBare() => Bare++;
        private void OnInt(int n) => Ints += n;
        public void OnFloat(float f) => Floats += f;
        public void OnString(string s) => Strings += s.Length;
    }

    [Fact]
    public void Clip_events_pass_their_parameters_and_allocate_nothing_once_warm()
    {
        var clip = AnimationClip.FromSprites("loop", 10, true, Frames("loop", 4))
            .WithEvent(new AnimationEvent(0.05f, "OnBare"))
            .WithEvent(new AnimationEvent(0.1f, "OnInt") { IntParameter = 3 })
            .WithEvent(new AnimationEvent(0.15f, "OnFloat") { FloatParameter = 0.5f })
            .WithEvent(new AnimationEvent(0.2f, "OnString") { StringParameter = "abcd" });
        var c = new AnimatorController();
        c.AddState("Loop", clip);
        var (_, animator, _, _) = Build(c);
        var tally = animator.GameObject.AddComponent<Tally>();

        animator.Advance(0.4f); // one loop: every receiver is found once
        Assert.Equal((1, 3, 0.5f, 4), (tally.Bare, tally.Ints, tally.Floats, tally.Strings));

        // This counter covers the current thread only, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 40 x 0.1 s is ten more loops, eleven with the first: 11 calls, 11 x 3 = 33, 11 x 0.5 =
        // 5.5 and 11 x 4 = 44.
        for (int i = 0; i < 40; i++) animator.Advance(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((11, 33, 5.5f, 44), (tally.Bare, tally.Ints, tally.Floats, tally.Strings));
    }

    [Fact]
    public void Parameters_are_known_by_name_and_type()
    {
        var (_, animator, _, _) = Build();
        Assert.True(animator.HasParameter("Moving"));
        // With a type given, name and type must both match; Damage is a trigger, so asking for it
        // as a bool fails.
        Assert.True(animator.HasParameter("Damage", AnimatorParameterType.Trigger));
        Assert.False(animator.HasParameter("Damage", AnimatorParameterType.Bool));
        Assert.False(animator.HasParameter("Stomp"));
        animator.SetBool("Stomp", true); // unknown: ignored
        Assert.False(animator.GetBool("Stomp"));
    }

    [Fact]
    public void Disabled_animator_holds_its_state()
    {
        var (host, animator, _, _) = Build();
        host.Step();
        animator.Enabled = false;
        // Set while disabled, the trigger is kept and not lost: the first step after enabling
        // takes the transition to Hit.
        animator.SetTrigger("Damage");
        host.Step(10);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Enabled = true;
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
    }

    [Fact]
    public void Steady_animator_updates_allocate_nothing()
    {
        var (host, animator, _, _) = Build();
        animator.SetBool("Moving", true);
        // Lets first-use costs happen before the measurement starts.
        host.Step(30);
        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Flips every 25 passes, about 0.42 s of animation, so the measured run includes
                // changes between Idle and Walk and not just steady looping.
                animator.SetBool("Moving", i % 50 < 25);
                animator.SetFloat("Speed", i);
                animator.Advance(1f / 60f);
            }
        }));
    }
}
