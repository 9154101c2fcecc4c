using System.Numerics;

namespace Nettlerun.Platformer;

/// <summary>Tunables of a controller; a controller can swap in an override set for a while.</summary>
public sealed class ControllerParameters
{
    /// <summary>Units per second squared, negative is down.</summary>
    public float Gravity = -40f;

    /// <summary>Extra gravity factor while falling: a snappier fall than rise reads better.</summary>
    public float FallMultiplier = 1.5f;

    public float AscentMultiplier = 1f;

    public Vector2 MaxVelocity = new(100f, 100f);

    /// <summary>How fast horizontal speed reaches its target: 1/s on the ground and in the air.</summary>
    public float SpeedAccelerationOnGround = 20f;

    public float SpeedAccelerationInAir = 8f;

    public float SpeedFactor = 1f;

    public ControllerParameters Clone() => (ControllerParameters)MemberwiseClone();
}
