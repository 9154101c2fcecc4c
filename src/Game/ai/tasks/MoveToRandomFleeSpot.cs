/*
 * Keeps a bot roaming between flee spots. The shared fleeTarget holds the wanted spot and
 * currentTarget the one being walked to; OnUpdate compares them only on arrival, so an outside
 * change to fleeTarget waits until the present leg is done.
 */
using Nettlerun.Ai.BehaviourTrees;
using Nettlerun.Engine;

namespace Nettlerun.Game.Ai.Tasks;

/// <summary>Wanders from one random flee spot to another, choosing the next on arrival.</summary>
public class MoveToRandomFleeSpot : ActionTask
{
    public AIScript? ai;
    public SharedTransform fleeTarget = new();
    public Transform? currentTarget;
    private Transform[] spots = Array.Empty<Transform>();

    /// <summary>Writes the walk's step markers to the log; off by default, as they come every frame.</summary>
    public bool trace;

    public override void OnAwake()
    {
        ai = GetComponent<AIScript>();
        spots = ai?.FindFleeSpots()?.GetFleeTargetTransform() ?? Array.Empty<Transform>();
    }

    public override TreeStatus OnUpdate()
    {
        if (ai is null) return TreeStatus.Failure;
        // The spots may not have been found on waking, so an empty array is looked up again.
        if (spots.Length == 0) spots = ai.FindFleeSpots()?.GetFleeTargetTransform() ?? Array.Empty<Transform>();
        Trace(" 1 : ");
        if (fleeTarget.Value is null)
        {
            Trace(" 2 : N ", spots.Length > 0 ? spots[0] : null);
            // The first leg may use any spot; with none, both targets become null and the update
            // fails below.
            fleeTarget.Value = currentTarget = spots.Length == 0 ? null : spots[ai.Runtime.Random.Range(0, spots.Length)];
        }
        else if (!ai.IsArrivedOnGoal())
        {
            Trace(" 2 : F");
        }
        else
        {
            Trace(" 2 : T");
            // A difference means fleeTarget was changed during the walk, so that spot is taken
            // without a new draw.
            if (fleeTarget.Value != currentTarget)
            {
                Trace(" 3 : T");
                currentTarget = fleeTarget.Value;
            }
            else
            {
                // With three spots and the current one at index 2, the draw gives 0 or 1; with a
                // single spot it returns that same one.
                fleeTarget.Value = currentTarget = FleeSpotChoice.Different(ai.Runtime.Random, spots, currentTarget);
                Trace(" 3 : F ", currentTarget);
            }
        }
        Trace(" 4 : ", currentTarget);
        if (currentTarget is null) return TreeStatus.Failure;
        ai.SetTarget(currentTarget);
        return TreeStatus.Running;
    }

    /// <summary>Replaces <c>fleeTarget</c> with a random spot different from it.</summary>
    public void SetRandomFleeSpot()
    {
        // Only fleeTarget changes here; currentTarget stays, which is how OnUpdate notices the new
        // spot on arrival.
        if (ai is null || fleeTarget.Value is null) return;
        fleeTarget.Value = FleeSpotChoice.Different(ai.Runtime.Random, spots, fleeTarget.Value);
    }

    private void Trace(string marker, Transform? spot = null)
    {
        if (!trace || ai is null) return;
        Log.Info(">>> walk " + ai.Character.GameObject.Name + marker + (spot is null ? string.Empty : spot.GameObject.Name));
    }
}
