namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// Ticks every unfinished child each tick: fails as soon as one fails (ending the others), succeeds once all have succeeded.
/// </summary>
public sealed class ParallelComposite : ParentTask
{
    private bool[] done = Array.Empty<bool>();

    internal override void Prepare() => done = new bool[Children.Count];

    internal override void Begin()
    {
        ClearChildStatuses();
        if (done.Length != Children.Count) done = new bool[Children.Count];
        Array.Clear(done);
    }

    internal override TreeStatus Tick()
    {
        var children = Children;
        bool anyRunning = false;
        for (int i = 0; i < children.Count; i++)
        {
            if (done[i]) continue;
            var status = Tree.Run(children[i]);
            if (status == TreeStatus.Failure)
            {
                AbortChildren();
                return TreeStatus.Failure;
            }
            if (status == TreeStatus.Running) anyRunning = true;
            else done[i] = true;
        }
        return anyRunning ? TreeStatus.Running : TreeStatus.Success;
    }
}
