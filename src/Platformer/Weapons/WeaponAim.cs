/*
 * Reduces a target position or a raw direction to a unit vector and writes its angle in degrees to
 * the transform; AimAt ignores Z and ends in SetCurrentAim.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>Points a weapon: towards a target position, or a set direction.</summary>
public class WeaponAim : Behaviour
{
    public Vector2 CurrentAim { get; protected set; } = Vector2.UnitX;

    public float CurrentAngle => MathF.Atan2(CurrentAim.Y, CurrentAim.X) * (180f / MathF.PI);

    public virtual void SetCurrentAim(Vector2 aim)
    {
        // Normalizing a zero vector gives NaN, so the last aim and rotation stay.
        if (aim == Vector2.Zero) return;
        CurrentAim = Vector2.Normalize(aim);
        Transform.Rotation = CurrentAngle;
    }

    public virtual void AimAt(Vector3 target)
    {
        var p = Transform.Position;
        SetCurrentAim(new Vector2(target.X - p.X, target.Y - p.Y));
    }
}
