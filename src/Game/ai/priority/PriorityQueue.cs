using Nettlerun.Engine;

namespace Nettlerun.Game.Ai;

/// <summary>
/// A bot's candidate targets: at most one per priority level, kept best first. Taking the best consumes it, so the
/// tasks push their candidates again on every tick. Entries are reused, so pushing every frame allocates nothing.
/// </summary>
public sealed class PriorityQueue
{
    public readonly List<Target> targets = new(Levels);
    private readonly Stack<Target> spare = new(Levels);

    // One entry per level is all the queue can ever hold; making them up front keeps a bot's first pushes
    // in a match from allocating mid-play.
    private const int Levels = 5;

    public PriorityQueue()
    {
        for (int i = 0; i < Levels; i++) spare.Push(new Target(null, EnumPriority.VeryLow));
    }

    public int Count => targets.Count;

    public void Enqueue(Target item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (CheckIfExist(item)) return;
        targets.Add(item);
        Sort();
    }

    /// <summary>Enqueues without a new entry object; the same rules as <see cref="Enqueue(Target)"/>.</summary>
    public void Enqueue(Transform? target, EnumPriority priority)
    {
        int at = GetIndexByPriority(priority);
        if (at >= 0)
        {
            targets[at].target = target;
            return;
        }
        var entry = spare.Count > 0 ? spare.Pop() : new Target(null, priority);
        entry.target = target;
        entry.priority = priority;
        targets.Add(entry);
        Sort();
    }

    public void Dequeue(EnumPriority priority)
    {
        int at = GetIndexByPriority(priority);
        if (at < 0) return;
        Recycle(at);
        Sort();
    }

    /// <summary>Removes and returns the best candidate's target; null when empty.</summary>
    public Transform? GetPriority()
    {
        if (targets.Count == 0) return null;
        var best = targets[0].target;
        Recycle(0);
        return best;
    }

    public bool CheckIfPriorityExist(EnumPriority priority) => GetIndexByPriority(priority) >= 0;

    public int GetIndexByPriority(EnumPriority priority)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].priority == priority) return i;
        return -1;
    }

    /// <summary>When an entry of the item's priority exists, it takes the item's target in place (true).</summary>
    public bool CheckIfExist(Target item)
    {
        int at = GetIndexByPriority(item.priority);
        if (at < 0) return false;
        targets[at].target = item.target;
        return true;
    }

    /// <summary>Best first; insertion sort, as there are at most five entries and no two share a level.</summary>
    public void Sort()
    {
        for (int i = 1; i < targets.Count; i++)
        {
            var item = targets[i];
            int j = i - 1;
            while (j >= 0 && targets[j].priority < item.priority)
            {
                targets[j + 1] = targets[j];
                j--;
            }
            targets[j + 1] = item;
        }
    }

    private void Recycle(int at)
    {
        var entry = targets[at];
        targets.RemoveAt(at);
        entry.target = null;
        spare.Push(entry);
    }
}
