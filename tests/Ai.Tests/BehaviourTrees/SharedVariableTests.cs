/*
 * Checks how tasks pass values through the tree's named variables. FindTarget writes shared fields
 * and Chase reads them; fields given the same Name resolve to one variable in the tree's
 * Variables, whatever the fields are called, and unnamed ones stay private unless
 * BindUnnamedByFieldName is set. Names and options are set before the first Tick, and the tests
 * then compare the tasks' fields with the tree's variables.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

public class SharedVariableTests
{
    private sealed class FindTarget : ConditionalTask
    {
        /// <summary>
        /// This and the next field are named differently from their partners in Chase, target and
        /// isCarrying, so only the Name given in the test can join them.
        /// </summary>
        public SharedTransform found = new();
        public SharedBool _isCarrying = new();
        public Transform? ToFind;

        public override TreeStatus OnUpdate()
        {
            found.Value = ToFind;
            _isCarrying.Value = ToFind is not null;
            return ToFind is null ? TreeStatus.Failure : TreeStatus.Success;
        }
    }

    private sealed class Chase : ActionTask
    {
        public SharedTransform target = new();
        public SharedBool isCarrying = new();
        public SharedInt laps = new();
        public SharedFloat speed = new();
        public SharedObject note = new();
        /// <summary>
        /// Seen and SeenCarrying copy what the shared fields held during OnUpdate; as plain fields
        /// they are not bound to the tree.
        /// </summary>
        public Transform? Seen;
        public bool SeenCarrying;

        public override TreeStatus OnUpdate()
        {
            Seen = target.Value;
            SeenCarrying = isCarrying.Value;
            laps.Value++;
            return TreeStatus.Success;
        }
    }

    [Fact]
    public void Fields_of_different_names_bound_to_one_variable_share_its_value()
    {
        var h = new TreeHarness(new Sequence());
        var prey = new GameObject("Prey").Transform;
        var find = new FindTarget { found = { Name = "closestObject" }, _isCarrying = { Name = "carrying" }, ToFind = prey };
        var chase = new Chase { target = { Name = "closestObject" }, isCarrying = { Name = "carrying" } };
        // Find comes first, so its values are written before chase reads them in the same tick.
        h.Tree.Root = new Sequence { find, chase };

        h.Tick();

        Assert.Same(prey, chase.Seen);
        Assert.True(chase.SeenCarrying);
        Assert.Same(prey, h.Tree.Variables.GetValue<Transform?>("closestObject"));
    }

    [Fact]
    public void Values_set_on_the_tree_reach_the_tasks_and_unnamed_fields_stay_local()
    {
        var a = new Chase { laps = { Name = "laps" }, speed = { Name = "speed", Value = 2.5f } };
        var b = new Chase();
        var tree = new Sequence { a, b };
        var h = new TreeHarness(tree);
        // Set before the tick, so the named field of a counts from 10 to 11, while the unnamed
        // laps of b goes from 0 to 1.
        h.Tree.Variables.SetValue("laps", 10);

        h.Tick();

        Assert.Equal(11, h.Tree.Variables.GetValue<int>("laps"));
        // No value was set on the tree for speed, so the 2.5 given on the task's own field becomes
        // the variable's value.
        Assert.Equal(2.5f, h.Tree.Variables.GetValue<float>("speed"));
        Assert.Equal(1, b.laps.Value);
        Assert.False(h.Tree.Variables.Contains("note"));
    }

    [Fact]
    public void Unnamed_fields_can_be_bound_by_their_own_names()
    {
        var host = new HeadlessHost();
        var tree = new GameObject("Bot").AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        tree.BindUnnamedByFieldName = true;
        var a = new Chase();
        var b = new Chase();
        tree.Root = new Sequence { a, b };

        tree.Tick();

        // Both fields hold the very same SharedInt object after binding, so the two increments of
        // one tick add up to 2.
        Assert.Same(a.laps, b.laps);
        Assert.Equal(2, tree.Variables.GetValue<int>("laps"));
        // Five shared fields give five variables, and the expected 4 is that count less one; two
        // tasks with the same field names add no more.
        Assert.Equal(4, tree.Variables.Count - 1); // target, isCarrying, laps, speed, note
    }

    [Fact]
    public void Binding_a_name_to_a_variable_of_another_kind_is_refused()
    {
        var host = new HeadlessHost();
        var tree = new GameObject("Bot").AddComponent<BehaviourTree>();
        tree.TickOnUpdate = false;
        // Asking for the name creates it as an int variable, which the transform field of Chase
        // then cannot bind to.
        tree.Variables.Get<SharedInt>("closestObject");
        tree.Root = new Chase { target = { Name = "closestObject" } };

        // The clash surfaces at the first tick rather than when Root is assigned, and the message
        // must name the variable.
        var error = Assert.Throws<InvalidOperationException>(() => tree.Tick());
        Assert.Contains("closestObject", error.Message);
        // The variable's kind also holds for direct writes: a float is refused by an int variable.
        Assert.Throws<InvalidOperationException>(() => tree.Variables.SetValue("closestObject", 1.5f));
    }
}
