using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

/// <summary>A headless runtime with one object carrying a tree ticked by hand (or by the loop when asked).</summary>
internal sealed class TreeHarness
{
    public HeadlessHost Host { get; } = new();

    public GameObject Object { get; }

    public BehaviourTree Tree { get; }

    public List<string> Log { get; } = new();

    public TreeHarness(TreeTask root, bool tickOnUpdate = false)
    {
        Object = new GameObject("Bot");
        Tree = Object.AddComponent<BehaviourTree>();
        Tree.TickOnUpdate = tickOnUpdate;
        Tree.Root = root;
        Host.Step();
    }

    public TreeStatus Tick() => Tree.Tick();
}
