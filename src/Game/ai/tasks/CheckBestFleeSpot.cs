/*
 * Draws a flee spot for a trophy-holding bot, measuring from the player that OnStart looked up, so
 * OnUpdate depends on a start having run first.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>While the bot holds the trophy: a random flee spot other than the one nearest the closest player.</summary>
public class CheckBestFleeSpot : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform fleeTarget = new();
    public SharedBool isCarryingTrophy = new();
    public Transform? otherPlayer;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override void OnStart() => otherPlayer = ai?.FindClosestChestPlayer();

    public override TreeStatus OnUpdate()
    {
        var spots = ai?.FindFleeSpots()?.GetFleeTargetTransform();
        // At least two spots are needed: with one, nothing is left once the nearest is excluded.
        if (otherPlayer is null || !isCarryingTrophy.Value || spots is null || spots.Length < 2)
        {
            fleeTarget.Value = null;
            return TreeStatus.Failure;
        }
        int a = FleeSpotChoice.Nearest(spots, otherPlayer);
        // With 4 spots and a = 1, a draw of 0 stays 0, while 1 and 2 become 2 and 3.
        fleeTarget.Value = spots[FleeSpotChoice.OtherThan(ai!.Runtime.Random, spots.Length, a)];
        return TreeStatus.Success;
    }
}
