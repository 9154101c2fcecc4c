/*
 * Pairs a transform with its priority; the fields stay writable because PriorityQueue refills
 * pooled entries and clears their target on recycling.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai;

/// <summary>One candidate of a bot's target queue.</summary>
public sealed class Target
{
    public Transform? target;
    public EnumPriority priority;

    public Target(Transform? target, EnumPriority priority)
    {
        this.target = target;
        this.priority = priority;
    }

    public Transform? TargetTransform => target;

    public EnumPriority Priority => priority;
}
