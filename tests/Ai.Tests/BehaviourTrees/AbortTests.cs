/*
 * Checks when a composite asks a condition again while a later task is still running. Each test
 * builds a small tree of Flag conditions and Probe actions, wraps it in a TreeHarness and ticks it
 * by hand. Unless the answer is meant to stay the same, a flag is flipped only after a first tick
 * has recorded its earlier answer, because an abort reacts to a change. Results are read from the
 * returned status, the counters and, in some tests, the shared log.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class AbortTests
{
    [Fact]
    public void Self_abort_ends_the_running_action_when_an_earlier_condition_turns_false()
    {
        var log = new List<string>();
        var seen = new Flag("seen");
        var chase = new Probe("chase", log, TreeStatus.Running);
        var h = new TreeHarness(new Sequence(AbortType.Self) { seen, chase });

        Assert.Equal(TreeStatus.Running, h.Tick());
        seen.Value = false;
        Assert.Equal(TreeStatus.Failure, h.Tick());

        Assert.False(chase.IsRunning);
        // The abort fails the sequence, which also finishes the tree, so chase gets its end hook
        // first and its complete hook after it.
        Assert.Equal(new[] { "chase.end", "chase.complete" }, log.TakeLast(2));
        // Still 1 from the first tick: the condition is checked before the running child would be
        // updated again.
        Assert.Equal(1, chase.Updates);
    }

    [Fact]
    public void Without_an_abort_the_condition_is_not_asked_again()
    {
        var seen = new Flag("seen");
        var chase = new Probe("chase", new List<string>(), TreeStatus.Running);
        var h = new TreeHarness(new Sequence { seen, chase });

        h.Tick();
        seen.Value = false;
        h.Tick();

        // With no abort type the second tick resumes directly at chase, so the flipped flag goes
        // unnoticed.
        Assert.Equal(1, seen.Asked);
        Assert.True(chase.IsRunning);
    }

    [Fact]
    public void Lower_priority_abort_interrupts_a_later_branch_when_the_condition_turns_true()
    {
        var log = new List<string>();
        var danger = new Flag("danger", false);
        var flee = new Probe("flee", log, TreeStatus.Running);
        var wander = new Probe("wander", log, TreeStatus.Running);
        var h = new TreeHarness(new Selector
        {
            new Sequence(AbortType.LowerPriority) { danger, flee },
            wander,
        });

        h.Tick();
        h.Tick();
        Assert.True(wander.IsRunning);
        Assert.Equal(0, flee.Updates);

        danger.Value = true;
        Assert.Equal(TreeStatus.Running, h.Tick());

        Assert.False(wander.IsRunning);
        Assert.True(flee.IsRunning);
        Assert.Contains("wander.end", log);
        // Wander is updated on the two ticks before the flip; the third tick switches to flee
        // without updating it again.
        Assert.Equal(2, wander.Updates);
    }

    [Fact]
    public void Lower_priority_abort_does_not_fire_while_the_answer_stays_the_same()
    {
        var danger = new Flag("danger", false);
        var wander = new Probe("wander", new List<string>(), TreeStatus.Running);
        var h = new TreeHarness(new Selector
        {
            new Sequence(AbortType.LowerPriority) { danger, new Probe("flee", new List<string>(), TreeStatus.Running) },
            wander,
        });

        for (int i = 0; i < 5; i++) h.Tick();

        // Danger keeps answering false, as it did on the first tick, so wander gets all five
        // updates.
        Assert.Equal(5, wander.Updates);
        Assert.True(wander.IsRunning);
    }

    [Fact]
    public void A_condition_under_an_inverter_also_triggers_aborts()
    {
        var blocked = new Flag("blocked", false);
        var walk = new Probe("walk", new List<string>(), TreeStatus.Running);
        // An unset flag fails, the inverter turns that into success and walk starts; setting the
        // flag reverses both answers and fails the sequence.
        var h = new TreeHarness(new Sequence(AbortType.Self) { new Inverter { blocked }, walk });

        h.Tick();
        blocked.Value = true;

        Assert.Equal(TreeStatus.Failure, h.Tick());
        Assert.False(walk.IsRunning);
    }
}
