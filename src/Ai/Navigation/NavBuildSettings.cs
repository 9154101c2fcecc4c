using Nettlerun.Engine;

namespace Nettlerun.Ai.Navigation;

/// <summary>What the graph builder assumes about the characters that walk it and which colliders are platforms.</summary>
public sealed class NavBuildSettings
{
    public float AgentWidth { get; set; } = 0.8f;

    public float AgentHeight { get; set; } = 1f;

    /// <summary>Apex of a standing jump, units.</summary>
    public float JumpHeight { get; set; } = 3f;

    /// <summary>Running speed, units per second.</summary>
    public float RunSpeed { get; set; } = 6f;

    /// <summary>Downward acceleration while rising, units per second squared (a positive number).</summary>
    public float Gravity { get; set; } = 40f;

    /// <summary>Downward acceleration while falling; 0 means the same as <see cref="Gravity"/>.</summary>
    public float FallGravity { get; set; }

    public float EffectiveFallGravity => FallGravity > 0 ? FallGravity : Gravity;

    /// <summary>Share of the computed horizontal reach a link may use: real runs start slower and steer late.</summary>
    public float ReachMargin { get; set; } = 0.75f;

    /// <summary>Share of the jump (or pad) height a link may climb.</summary>
    public float HeightMargin { get; set; } = 0.85f;

    /// <summary>Highest drop a fall or jump-down link may take.</summary>
    public float MaxDropHeight { get; set; } = 20f;

    /// <summary>Height differences up to this are walked, not jumped.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>Drops up to this height off an edge with no gap are walked down rather than fallen.</summary>
    public float WalkDownHeight { get; set; } = 1f;

    /// <summary>Gaps up to this between segments of one height are stepped over ("corner").</summary>
    public float CornerGap { get; set; } = 0.15f;

    public float MinSegmentLength { get; set; } = 0.3f;

    /// <summary>How far inside a segment a link lands, so the whole character is on it.</summary>
    public float LandingInset { get; set; } = 0.6f;

    /// <summary>Solid platforms (tops walkable, sides and bottoms blocking).</summary>
    public LayerMask PlatformMask { get; set; } = LayerMask.FromLayer(0);

    /// <summary>One-way platforms (tops walkable, passable from below and by dropping).</summary>
    public LayerMask OneWayPlatformMask { get; set; }

    /// <summary>Colliders on a moving or kinematic body are left out unless this is set.</summary>
    public bool IncludeBodies { get; set; }

    /// <summary>Which colliders are launchers and ladders; null when the level has none the builder should know.</summary>
    public INavSceneFeatures? SceneFeatures { get; set; }

    public float HalfWidth => AgentWidth * 0.5f;

    /// <summary>Horizontal distance covered while a jump of apex <paramref name="apex"/> comes back down to <paramref name="rise"/> above its start; 0 when out of reach.</summary>
    public float JumpReach(float rise, float apex)
    {
        if (rise > apex * HeightMargin || Gravity <= 0) return 0f;
        return RunSpeed * FlightTime(rise, apex) * ReachMargin;
    }

    /// <summary>Seconds from take-off to coming back down to <paramref name="rise"/> above the start: up at <see cref="Gravity"/>, down at the fall gravity.</summary>
    public float FlightTime(float rise, float apex)
    {
        if (Gravity <= 0 || rise > apex) return 0f;
        float up = MathF.Sqrt(2f * apex / Gravity);
        float down = MathF.Sqrt(2f * (apex - rise) / EffectiveFallGravity);
        return up + down;
    }

    /// <summary>Height above the start after <paramref name="t"/> seconds of a jump of apex <paramref name="apex"/>.</summary>
    public float JumpHeightAt(float t, float apex)
    {
        float up = MathF.Sqrt(2f * apex / Gravity);
        if (t <= up)
        {
            float v = Gravity * up;
            return v * t - 0.5f * Gravity * t * t;
        }
        float fall = t - up;
        return apex - 0.5f * EffectiveFallGravity * fall * fall;
    }

    /// <summary>Horizontal distance covered while walking off an edge and dropping <paramref name="drop"/>.</summary>
    public float FallReach(float drop) => RunSpeed * MathF.Sqrt(2f * MathF.Max(0f, drop) / EffectiveFallGravity) * ReachMargin;

    public NavBuildSettings Clone() => (NavBuildSettings)MemberwiseClone();
}
