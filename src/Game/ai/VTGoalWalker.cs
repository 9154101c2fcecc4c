/*
 * Steers a NavAgent towards a goal that may be moving. SetGoal only stores the target; each Update
 * then predicts where it will be, using the velocity GoalVelocity finds, and compares that point
 * with this object's position. Depending on the distance it asks the agent for a new path, stops
 * it or leaves it alone.
 */
using System.Numerics;
using Nettlerun.Ai.Navigation;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Ai;

/// <summary>Keeps the agent's path pointed at the goal, aiming where a moving goal will be a moment later.</summary>
public class VTGoalWalker : Behaviour
{
    public float travelStopRadius = 0.001f;
    public float travelStartRadius = 0.01f;
    public float targetPredictionTime = 0.5f;
    public NavAgent? navAgent;
    public Transform? goal;

    protected override void Awake() => navAgent = GetComponent<NavAgent>();

    /// <summary>A null goal is ignored: the walker keeps going to the previous one.</summary>
    public void SetGoal(Transform? newGoal)
    {
        if (newGoal is null) return;
        goal = newGoal;
    }

    protected override void Update()
    {
        navAgent ??= GetComponent<NavAgent>();
        if (navAgent is null) return;
        if (goal is null || goal.GameObject.IsDestroyed)
        {
            goal = null;
            navAgent.Stop();
            return;
        }
        var g = PredictedGoalPosition();
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        float d = Vector2.Distance(here, g);
        if (d > travelStartRadius)
        {
            var pathGoal = navAgent.PathGoal;
            // Repaths only once the predicted point is at least travelStopRadius from the path's
            // current goal, so a still target costs no new search.
            if (pathGoal is null || Vector2.Distance(pathGoal.Value, g) >= travelStopRadius)
            {
                // When no path to the predicted point is accepted, the goal's present position is
                // tried; with prediction off, both points are the same.
                if (!navAgent.UpdatePath(g) && targetPredictionTime > 0) navAgent.UpdatePath(Flat(goal!.Position));
            }
            return;
        }
        // Between the two radii, at 0.005 by default, the agent is neither repathed nor stopped.
        if (d < travelStopRadius) navAgent.Stop();
    }

    public Vector2 PredictedGoalPosition()
    {
        var at = Flat(goal!.Position);
        if (targetPredictionTime <= 0) return at;
        // A goal at x 3 moving at 4 per second, predicted 0.5 s ahead, gives x 5.
        return at + GoalVelocity(goal) * targetPredictionTime;
    }

    private static Vector2 GoalVelocity(Transform goal)
    {
        var go = goal.GameObject;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IVelocityProvider provider) return provider.Velocity;
        var controller = go.GetComponentInParent<PlatformerController>();
        if (controller is not null) return controller.Speed;
        var body = go.GetComponentInParent<Rigidbody2D>();
        return body?.Velocity ?? Vector2.Zero;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
