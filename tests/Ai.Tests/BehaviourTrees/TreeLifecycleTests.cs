/*
 * Follows a tree through the engine's life: ticked by the host's loop, disabled and enabled again,
 * slowed by a tick interval, and stopped by an exception. Hold is a task that never finishes and
 * records its ticks, its ends and whether its coroutine got through; the tests step a HeadlessHost
 * and read those records. Two tests leave TickOnUpdate alone so that the loop drives the tree,
 * while the exception test ticks by hand.
 */
using System.Collections;
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class TreeLifecycleTests
{
    private sealed class Hold : ActionTask
    {
        public int Ticks;
        public int Ends;
        public bool CooledDown;
        public bool OwnerFound;

        /// <summary>
        /// True only if the lookup climbs from the agent to the Marker on its parent, while
        /// GameObject is still the agent itself.
        /// </summary>
        public override void OnAwake() => OwnerFound = GetComponentInParent<Marker>() is not null && GameObject.Name == "Agent";

        /// <summary>
        /// Each run starts its own coroutine, so a run cut short leaves CooledDown to the next one.
        /// </summary>
        public override void OnStart() => StartCoroutine(CoolDown());

        public override TreeStatus OnUpdate()
        {
            Ticks++;
            return TreeStatus.Running;
        }

        public override void OnEnd() => Ends++;

        private IEnumerator CoolDown()
        {
            yield return new WaitForSeconds(0.5f);
            CooledDown = true;
        }
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void The_loop_ticks_the_tree_and_disabling_its_object_ends_the_run()
    {
        var host = new HeadlessHost();
        var character = new GameObject("Character");
        character.AddComponent<Marker>();
        var agent = new GameObject("Agent");
        agent.Transform.SetParent(character.Transform);
        var tree = agent.AddComponent<BehaviourTree>();
        var hold = new Hold();
        tree.Root = new Sequence { hold };

        host.Step(10);
        Assert.True(hold.OwnerFound);
        Assert.Equal(10, hold.Ticks);

        agent.SetActive(false);
        host.Step(60);
        Assert.Equal(1, hold.Ends);
        // The wait was not over when the object was disabled, and the 60 further steps do not
        // finish it: the coroutine stopped with the run.
        Assert.False(hold.CooledDown);
        Assert.Equal(10, hold.Ticks);

        agent.SetActive(true);
        host.Step(40);
        Assert.True(hold.IsRunning);
        Assert.True(hold.CooledDown);
        // 10 ticks before the pause and 40 after it; none were made up for the 60 steps spent
        // disabled.
        Assert.Equal(50, hold.Ticks);
    }

    [Fact]
    public void Tick_interval_spaces_the_ticks_in_game_time()
    {
        var host = new HeadlessHost();
        var tree = new GameObject("Agent").AddComponent<BehaviourTree>();
        var hold = new Hold();
        tree.Root = hold;
        tree.TickInterval = 0.25f;

        host.Step(60);

        // A range rather than one number, since the count depends on whether ticks at the edges of
        // the stepped time fall inside it.
        Assert.InRange(hold.Ticks, 4, 5);
    }

    [Fact]
    public void A_throwing_task_leaves_no_task_marked_running()
    {
        var host = new HeadlessHost();
        var tree = new GameObject("Agent").AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        var hold = new Hold();
        // Hold comes first, so it is already running when its sibling throws.
        tree.Root = new ParallelComposite { hold, new Throws() };

        Assert.Throws<InvalidOperationException>(() => tree.Tick());
        Assert.False(hold.IsRunning);
        // The exception reaches the caller, yet the tree has ended its tasks and gone back to
        // Inactive.
        Assert.Equal(TreeStatus.Inactive, tree.ExecutionStatus);
    }

    private sealed class Throws : ActionTask
    {
        public override TreeStatus OnUpdate() => throw new InvalidOperationException("boom");
    }
}
