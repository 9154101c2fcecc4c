using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Ai.Tasks;

namespace Nettlerun.Game.Ai;

/// <summary>
/// The four trees every bot carries, one per mode. The queue modes (steal, chest) re-run their checks every
/// tick beside the running mover, so the best candidate is always fresh; the flee modes (bomb, survival) re-check
/// their conditions while an action runs and switch branch when an answer changes.
/// </summary>
public static class BotTrees
{
    public const string ClosestObject = "closestObject";

    /// <summary>How close a letter pickup must be for the bot to leave its chase and collect it.</summary>
    public const int LetterRange = 8;

    public static TreeTask Steal() => new ParallelComposite
    {
        Forever(new Sequence
        {
            Optional(new CheckMostLetter()),
            Optional(new CheckPlayerWithDifferentLetter()),
            Optional(new IsCloseToLetter { range = LetterRange }),
            Optional(new IsCloseToWordTile()),
            Optional(new Sequence
            {
                // No bomb in this mode: the tree holds the carrier gate open, so the check is the closest player in range.
                new IsCloseToTarget { tag = "Player", range = 6f, isCarryingBomb = { Name = "nearbyPlayers", Value = true } },
                new IsPlayerCarryingLetter(),
            }),
        }),
        Forever(new Selector
        {
            // A free letter close by beats any chase; once it is gone or out of range the queue steers again.
            new Sequence(AbortType.LowerPriority)
            {
                new IsCloseToLetter { range = LetterRange },
                new CollectLetter { range = LetterRange },
            },
            new MoveToPrioritizedTarget(),
        }),
        new StompLetter(),
    };

    public static TreeTask Chest() => new ParallelComposite
    {
        Forever(new Sequence
        {
            Optional(new IsCarryingTrophy { _isCarryingTrophy = { Name = "isCarryingTrophy" } }),
            Optional(new CheckPlayerWithTrophy()),
            Optional(new IsCloseToTrophy()),
            Optional(new IsCloseToChest()),
        }),
        new Selector
        {
            new Sequence(AbortType.Both) { new CheckBestFleeSpot(), new FleeChestMode() },
            new MoveToPrioritizedTarget(),
        },
        new StompChest(),
    };

    public static TreeTask Bomb() => new Selector
    {
        new Sequence(AbortType.Both)
        {
            new IsCarryingBomb { _isCarryingBomb = { Name = "isCarryingBomb" } },
            new IsCloseToTarget { tag = "Player", range = 40f },
            new ParallelComposite
            {
                new MoveTowardsTarget { closestObj = { Name = ClosestObject } },
                new StompBomb { currentTarget = { Name = ClosestObject } },
            },
        },
        new Sequence(AbortType.Both) { new IsBomberCloseToFleeSpot(), new MoveToFleeSpot() },
        new MoveToRandomFleeSpot(),
    };

    public static TreeTask Survival() => new Selector
    {
        new Sequence(AbortType.Both)
        {
            new IsTargetedByMissile { _isTargetedByMissile = { Name = "isTargetedByMissile" } },
            new IsCloseToOtherPlayer { tag = "Player", range = 12f },
            new ParallelComposite
            {
                new MoveTowardsTarget { closestObj = { Name = ClosestObject } },
                new StompSurvival { currentTarget = { Name = ClosestObject } },
            },
        },
        new MoveToRandomFleeSpot(),
    };

    /// <summary>A tree component on the bot's agent object, off until its mode switches it on.</summary>
    public static BehaviourTree Add(Engine.GameObject agentObject, TreeTask root)
    {
        var tree = agentObject.AddComponent<BehaviourTree>();
        tree.BindUnnamedByFieldName = true;
        tree.RestartWhenComplete = true;
        tree.Root = root;
        tree.Enabled = false;
        return tree;
    }

    private static Repeater Forever(TreeTask child)
    {
        var repeater = new Repeater { RepeatForever = true };
        repeater.Add(child);
        return repeater;
    }

    private static Selector Optional(TreeTask check) => new() { check, new Succeed() };
}
