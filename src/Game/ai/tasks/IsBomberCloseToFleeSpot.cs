/*
 * Sends the bot away from the bomb carrier found in OnStart; OnUpdate clears fleeTarget first, so
 * the failing paths leave no old corner behind.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Someone else carries the bomb: the corner opposite the one nearest the carrier.</summary>
public class IsBomberCloseToFleeSpot : ConditionalTask
{
    public AIScript? ai;
    public SharedTransform fleeTarget = new();
    public Transform? bomber;

    public override void OnAwake() => ai = GetComponent<AIScript>();

    public override void OnStart() => bomber = ai?.FindPlayerWithBomb();

    public override TreeStatus OnUpdate()
    {
        var spots = ai?.FindFleeSpots()?.GetFleeTargetTransform();
        fleeTarget.Value = null;
        if (ai is null || bomber is null || bomber == ai.Character || spots is null) return TreeStatus.Failure;
        // The array index is read as an EnumFleeSpot value, so the spots must be stored in that
        // enum's order.
        int opposite = FleeSpotChoice.Opposite(FleeSpotChoice.Nearest(spots, bomber));
        // Opposite gives -1 when the nearest spot is not a corner.
        if (opposite < 0 || opposite >= spots.Length) return TreeStatus.Failure;
        fleeTarget.Value = spots[opposite];
        return TreeStatus.Success;
    }
}
