/*
 * Pins down how sequences, selectors and parallels combine their children's answers, and in which
 * order a task's hooks run. Probes with scripted answers go into a composite, a TreeHarness ticks
 * it, and the tests read the status, the update counters and the log the probes share. Changing a
 * probe's Answer between ticks moves a running tree on. The later tests cover restarting, the
 * order a random selector uses and the rules for adding children.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class CompositeTests
{
    private static readonly TreeStatus S = TreeStatus.Success, F = TreeStatus.Failure, R = TreeStatus.Running;

    /// <summary>
    /// The numbers are cast to TreeStatus. A sequence moves past 2 and stops at 1 or 3; a selector
    /// moves past 1 and stops at 2 or 3. A parallel also moves past 3 but stops at 1, so answers 3,
    /// 1, 2 update only a and b and return 1.
    /// </summary>
    [Theory]
    // kind, answers of a, b, c, expected result, children updated
    [InlineData("sequence", new[] { 2, 2, 2 }, 2, "abc")]
    [InlineData("sequence", new[] { 2, 1, 2 }, 1, "ab")]
    [InlineData("sequence", new[] { 2, 3, 2 }, 3, "ab")]
    [InlineData("selector", new[] { 1, 1, 1 }, 1, "abc")]
    [InlineData("selector", new[] { 1, 2, 1 }, 2, "ab")]
    [InlineData("selector", new[] { 3, 2, 2 }, 3, "a")]
    [InlineData("parallel", new[] { 2, 2, 2 }, 2, "abc")]
    [InlineData("parallel", new[] { 2, 3, 2 }, 3, "abc")]
    [InlineData("parallel", new[] { 3, 1, 2 }, 1, "ab")]
    public void First_tick_answers_and_runs_children_by_the_composite_rule(string kind, int[] answers, int expected, string ran)
    {
        var log = new List<string>();
        var probes = new[] { "a", "b", "c" }.Select((n, i) => new Probe(n, log, (TreeStatus)answers[i])).ToArray();
        ParentTask composite = kind switch
        {
            "sequence" => new Sequence(),
            "selector" => new Selector(),
            _ => new ParallelComposite(),
        };
        foreach (var p in probes) composite.Add(p);
        var h = new TreeHarness(composite);

        Assert.Equal((TreeStatus)expected, h.Tick());
        // Lists the children that were updated, in the order they were added; the log would be
        // needed to see the order they ran in.
        Assert.Equal(ran, string.Concat(probes.Where(p => p.Updates > 0).Select(p => p.FriendlyName)));
    }

    [Fact]
    public void Running_child_resumes_without_rerunning_earlier_children()
    {
        var log = new List<string>();
        var a = new Probe("a", log);
        var b = new Probe("b", log, R);
        var h = new TreeHarness(new Sequence { a, b });

        h.Tick();
        h.Tick();
        b.Answer = S;
        Assert.Equal(S, h.Tick());

        Assert.Equal(1, a.Updates);
        Assert.Equal(3, b.Updates);
        // Awake and complete entries are filtered out, leaving one start, three updates and one
        // end: resuming a running child must not start it again.
        Assert.Equal(new[] { "b.start", "b.update", "b.update", "b.update", "b.end" }, log.Where(l => l.StartsWith("b.") && !l.EndsWith("awake") && !l.EndsWith("complete")));
    }

    [Fact]
    public void Parallel_failure_ends_the_siblings_still_running()
    {
        var log = new List<string>();
        var runner = new Probe("runner", log, R);
        // Both children start out running so that the parallel survives its first tick and has a
        // live sibling to end when failer changes its answer.
        var failer = new Probe("failer", log, R);
        var h = new TreeHarness(new ParallelComposite { runner, failer });

        Assert.Equal(R, h.Tick());
        failer.Answer = F;
        Assert.Equal(F, h.Tick());

        Assert.False(runner.IsRunning);
        // Runner never answered anything but running, so its end hook can only come from the
        // parallel stopping it.
        Assert.Contains("runner.end", log);
    }

    [Fact]
    public void Hooks_run_awake_once_and_complete_when_the_tree_finishes()
    {
        var log = new List<string>();
        var a = new Probe("a", log);
        var h = new TreeHarness(new Sequence { a });
        // Without this the second tick would only return the finished result, and the log would
        // hold a single run.
        h.Tree.RestartWhenComplete = true;

        h.Tick();
        h.Tick();

        // Awake belongs to the task's lifetime and appears once over two runs, while start,
        // update, end and complete repeat, with complete after end.
        Assert.Equal(new[] { "a.awake", "a.start", "a.update", "a.end", "a.complete", "a.start", "a.update", "a.end", "a.complete" }, log);
    }

    [Fact]
    public void A_completed_tree_rests_until_restarted()
    {
        var log = new List<string>();
        var a = new Probe("a", log, F);
        var h = new TreeHarness(new Selector { a });

        Assert.Equal(F, h.Tick());
        // The tree has finished, so this tick hands back the same failure without touching the
        // child; Updates stays at 1 until Restart allows a new run.
        Assert.Equal(F, h.Tick());
        Assert.Equal(1, a.Updates);

        h.Tree.Restart();
        h.Tick();
        Assert.Equal(2, a.Updates);
    }

    [Fact]
    public void Random_selector_tries_every_child_once_in_a_seeded_order()
    {
        var log = new List<string>();
        // Every probe fails, which forces the selector to go through all five instead of stopping
        // early.
        var probes = Enumerable.Range(0, 5).Select(i => new Probe("p" + i, log, F)).ToArray();
        var selector = new RandomSelector();
        foreach (var p in probes) selector.Add(p);
        var h = new TreeHarness(selector);

        Assert.Equal(F, h.Tick());

        var order = log.Where(l => l.EndsWith(".update")).ToList();
        Assert.Equal(5, order.Distinct().Count());
        // A second selector with equally named children, in its own harness, must produce the same
        // order; the names p0 to p4 make the two logs comparable.
        var again = new TreeHarness(BuildSame(out var log2));
        again.Tick();
        Assert.Equal(order, log2.Where(l => l.EndsWith(".update")));
    }

    private static RandomSelector BuildSame(out List<string> log)
    {
        log = new List<string>();
        var selector = new RandomSelector();
        for (int i = 0; i < 5; i++) selector.Add(new Probe("p" + i, log, F));
        return selector;
    }

    [Fact]
    public void A_task_cannot_have_two_parents()
    {
        var log = new List<string>();
        var a = new Probe("a", log);
        // Adding a to a sequence is enough to claim it; no tree has to be built or ticked.
        _ = new Sequence { a };
        Assert.Throws<InvalidOperationException>(() => new Selector { a });
        // The collection initialiser calls Add once per element, so the inverter takes x and
        // refuses y, as a decorator holds a single child.
        Assert.Throws<InvalidOperationException>(() => new Inverter { new Probe("x", log), new Probe("y", log) });
    }
}
