using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// The kit's ray queries: solids only, and never the collider the ray starts in (the caster's own box).
/// </summary>
public static class KitPhysics
{
    public static RaycastHit2D Raycast(EngineRuntime runtime, Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        var world = PhysicsWorld2D.Of(runtime);
        bool startIn = world.QueriesStartInColliders;
        world.QueriesStartInColliders = false;
        try
        {
            return world.Raycast(origin, direction, distance, layerMask, false);
        }
        finally
        {
            world.QueriesStartInColliders = startIn;
        }
    }
}
