/*
 * Turns the bot's trophy state into a shared flag and a matching status, leaving its targets and
 * queue alone.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>The bot itself holds the trophy.</summary>
public class IsCarryingTrophy : ConditionalTask
{
    public AIScript? ai;
    public SharedBool _isCarryingTrophy = new();
    private ChestStomp? chestStomp;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override TreeStatus OnUpdate()
    {
        // The lookup repeats until it finds the component, and a missing one reads as not
        // carrying.
        chestStomp ??= GetComponentInParent<ChestStomp>();
        bool carrying = ai is not null && chestStomp is not null && ai.IsCarryingTrophy(chestStomp);
        _isCarryingTrophy.Value = carrying;
        return carrying ? TreeStatus.Success : TreeStatus.Failure;
    }
}
