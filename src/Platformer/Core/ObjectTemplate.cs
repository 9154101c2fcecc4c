using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Creates effect and projectile objects from templates (factories) at a place.</summary>
public static class ObjectTemplate
{
    /// <summary>Runs the template and puts the new object at the position, rotation and scale; null without a template.</summary>
    public static GameObject? Spawn(Func<GameObject>? template, Vector3 position, float rotation = 0f, Vector3? scale = null)
    {
        if (template is null) return null;
        var go = template();
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        if (scale is { } s) go.Transform.LocalScale = s;
        return go;
    }
}
