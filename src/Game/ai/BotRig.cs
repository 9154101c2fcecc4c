using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Ai;

/// <summary>
/// Equips a character for play as a bot: the contact reporter on its root, and on its navigation-agent child the
/// path-finding agent, the goal walker, the mover with its warp rescue, the random walk, the brain and one tree per mode.
/// </summary>
public static class BotRig
{
    /// <summary>The agent sits at the character's feet; the character's origin is the bottom of its body box.</summary>
    public static AIScript Attach(CharacterRemake character, GameObject agentObject)
    {
        character.GameObject.AddComponent<AITrigger>();
        agentObject.AddComponent<NavAgent>();
        agentObject.AddComponent<NavStuckRescue>();
        var walker = agentObject.AddComponent<VTGoalWalker>();
        agentObject.AddComponent<AIMovement>();
        var randomWalk = agentObject.AddComponent<NavRandomWalk>();
        randomWalk.Enabled = false;
        var brain = agentObject.AddComponent<AIScript>();
        brain.goalWalker = walker;
        brain.randomWalk = randomWalk;
        brain.letterMode = BotTrees.Add(agentObject, BotTrees.Steal());
        brain.bombMode = BotTrees.Add(agentObject, BotTrees.Bomb());
        brain.chestMode = BotTrees.Add(agentObject, BotTrees.Chest());
        brain.survivalMode = BotTrees.Add(agentObject, BotTrees.Survival());
        return brain;
    }
}
