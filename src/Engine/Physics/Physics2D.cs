/*
 * Forwards physics queries, settings and collision-ignore rules to the PhysicsWorld2D of the
 * current EngineRuntime, so callers need no world reference of their own. The class holds no
 * state: World is looked up again on every access, and the methods pass their arguments on
 * unchanged. Overloads that take a list refill it and return the count, while those that return an
 * array copy the hits out of the world's own buffer.
 */
using System.Numerics;

namespace Nettlerun.Engine;

/// <summary>The current runtime's physics world, the way components query it.</summary>
public static class Physics2D
{
    /// <summary>
    /// It has to be a compile-time constant, because the queries below use it as a default
    /// parameter value.
    /// </summary>
    public const int AllLayers = PhysicsWorld2D.AllLayers;

    /// <summary>
    /// Read afresh through EngineRuntime.Current on each access; a reference that a caller keeps
    /// stays with the world it was read from, even after the current runtime changes.
    /// </summary>
    public static PhysicsWorld2D World => PhysicsWorld2D.Of(EngineRuntime.Current);

    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>
    /// Only a fallback: a query reads it when includeTriggers is null, and an explicit true or
    /// false in the call wins.
    /// </summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>
    /// The direction is normalised first, so its length does not stretch the ray: direction (3, 4)
    /// with distance 10 from (0, 0) ends at (6, 8). A miss, a zero direction or a negative distance
    /// gives the default hit.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.Raycast(origin, direction, distance, layerMask, includeTriggers);

    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.RaycastAll(origin, direction, results, distance, layerMask, includeTriggers);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.RaycastAll(origin, direction, distance, layerMask, includeTriggers);

    /// <summary>
    /// The ray's distance is the length of end - start, so a hit halfway has fraction 0.5; equal
    /// points leave no direction and give no hit.
    /// </summary>
    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.Linecast(start, end, layerMask, includeTriggers);

    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.BoxCast(origin, size, angle, direction, distance, layerMask, includeTriggers);

    /// <summary>
    /// The list is emptied even when the cast is rejected, and hits are sorted by distance, then by
    /// collider instance id.
    /// </summary>
    public static int BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.BoxCastAll(origin, size, angle, direction, results, distance, layerMask, includeTriggers);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.CircleCast(origin, radius, direction, distance, layerMask, includeTriggers);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapPoint(point, layerMask, includeTriggers);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapPointAll(point, layerMask, includeTriggers);

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapBox(point, size, angle, layerMask, includeTriggers);

    /// <summary>
    /// Results come in collider order, not by distance from the box.
    /// </summary>
    public static int OverlapBoxAll(Vector2 point, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapBoxAll(point, size, angle, results, layerMask, includeTriggers);

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapBoxAll(point, size, angle, layerMask, includeTriggers);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapCircle(point, radius, layerMask, includeTriggers);

    public static int OverlapCircleAll(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapCircleAll(point, radius, results, layerMask, includeTriggers);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers, bool? includeTriggers = null)
        => World.OverlapCircleAll(point, radius, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static void SyncTransforms() => World.SyncTransforms();
}
