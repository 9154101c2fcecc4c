/*
 * Builds the objects that the physics tests place in their scenes. No host or world is passed in,
 * so tests create their HeadlessHost first and then call these.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Physics;

/// <summary>Small builders for physics fixtures.</summary>
internal static class PhysicsScene
{
    public static GameObject Box(string name, Vector2 position, Vector2 size, int layer = 0, bool trigger = false, RigidbodyType2D? body = null, float rotation = 0)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0);
        obj.Transform.Rotation = rotation;
        // A null body adds no Rigidbody2D at all, which differs from passing
        // RigidbodyType2D.Static. The body goes on before the collider.
        if (body is { } type) obj.AddComponent<Rigidbody2D>().BodyType = type;
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    public static GameObject Circle(string name, Vector2 position, float radius, int layer = 0, bool trigger = false, RigidbodyType2D? body = null)
    {
        var obj = new GameObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(position, 0);
        if (body is { } type) obj.AddComponent<Rigidbody2D>().BodyType = type;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// Writes the transform directly, so the object jumps without gaining velocity; z is reset to
    /// 0.
    /// </summary>
    public static void MoveTo(GameObject obj, float x, float y) => obj.Transform.Position = new Vector3(x, y, 0);
}
