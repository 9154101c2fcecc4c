/*
 * Covers the decorators that change, repeat or hold back the result of one child. Each test puts a
 * Probe under a decorator and ticks it through a TreeHarness, comparing the status of every tick
 * and often the probe's update count. The cooldown test also advances the host's clock between
 * ticks.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class DecoratorTests
{
    [Theory]
    [InlineData(TreeStatus.Success, TreeStatus.Failure)]
    [InlineData(TreeStatus.Failure, TreeStatus.Success)]
    [InlineData(TreeStatus.Running, TreeStatus.Running)]
    public void Inverter_swaps_success_and_failure(TreeStatus child, TreeStatus expected)
    {
        var h = new TreeHarness(new Inverter { new Probe("a", new List<string>(), child) });
        Assert.Equal(expected, h.Tick());
    }

    [Fact]
    public void Repeater_runs_its_child_count_times_one_run_per_tick()
    {
        var a = new Probe("a", new List<string>());
        var h = new TreeHarness(new Repeater { Count = 3 }.With(a));

        // Each tick completes one run of the child, so a count of 3 gives Running, Running and
        // then Success.
        Assert.Equal(TreeStatus.Running, h.Tick());
        Assert.Equal(TreeStatus.Running, h.Tick());
        Assert.Equal(TreeStatus.Success, h.Tick());
        Assert.Equal(3, a.Updates);
    }

    [Fact]
    public void Repeater_ending_on_failure_stops_at_the_first_failure()
    {
        var a = new Probe("a", new List<string>(), TreeStatus.Failure);
        var h = new TreeHarness(new Repeater { RepeatForever = true, EndOnFailure = true }.With(a));
        Assert.Equal(TreeStatus.Failure, h.Tick());
    }

    [Fact]
    public void Until_failure_reruns_its_child_until_it_fails_then_succeeds()
    {
        var a = new Probe("a", new List<string>());
        var h = new TreeHarness(new UntilFailure().With(a));

        Assert.Equal(TreeStatus.Running, h.Tick());
        Assert.Equal(TreeStatus.Running, h.Tick());
        a.Answer = TreeStatus.Failure;
        // The child's failure is what this decorator waits for, so it is reported as success.
        Assert.Equal(TreeStatus.Success, h.Tick());
        Assert.Equal(3, a.Updates);
    }

    [Fact]
    public void Cooldown_fails_without_running_the_child_until_its_time_has_passed()
    {
        var a = new Probe("a", new List<string>());
        var h = new TreeHarness(new Cooldown(0.5f).With(a));
        // Needed because a completed tree would otherwise repeat its stored status, and the
        // cooldown would not be asked again.
        h.Tree.RestartWhenComplete = true;

        Assert.Equal(TreeStatus.Success, h.Tick());
        Assert.Equal(TreeStatus.Failure, h.Tick());
        h.Host.StepSeconds(0.25f);
        Assert.Equal(TreeStatus.Failure, h.Tick());
        // About 0.25 + 0.3 = 0.55 seconds have now passed since the first run, more than the 0.5
        // second cooldown, so the child runs a second time.
        h.Host.StepSeconds(0.3f);
        Assert.Equal(TreeStatus.Success, h.Tick());
        Assert.Equal(2, a.Updates);
    }
}

internal static class DecoratorBuilding
{
    /// <summary>
    /// C# does not let one initialiser both set properties and add children, so this adds the child
    /// afterwards and returns the parent under its own type.
    /// </summary>
    public static T With<T>(this T parent, TreeTask child) where T : ParentTask
    {
        parent.Add(child);
        return parent;
    }
}
