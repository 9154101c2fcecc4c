using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// A raycast kinematic controller on a box collider. Each step applies gravity (heavier while falling), then
/// sweeps the box along its motion with rays sized to the whole move, so no speed tunnels through a platform.
/// One-way platforms hold only what was above them at the start of the step; moving platforms carry what stands on them.
/// A character steps its own controller after its abilities; a bare controller steps itself every frame.
/// </summary>
public class PlatformerController : Behaviour
{
    public ControllerParameters DefaultParameters = new();

    public LayerMask PlatformMask = LayerMask.FromLayer(0);
    public LayerMask MovingPlatformMask;
    public LayerMask OneWayPlatformMask;
    public LayerMask MovingOneWayPlatformMask;

    public int NumberOfHorizontalRays = 4;
    public int NumberOfVerticalRays = 4;

    /// <summary>
    /// Distance inside the box where rays start; also the ground-stick probe, and how far above the feet a
    /// one-way surface may sit and still catch them.
    /// </summary>
    public float RayOffset = 0.05f;

    public ControllerState State { get; } = new();

    /// <summary>Current velocity in units per second.</summary>
    public Vector2 Speed => speed;

    public ControllerParameters Parameters => overrideParameters ?? DefaultParameters;

    /// <summary>Gravity factor applied while falling, on top of the parameters' own (stomps raise it).</summary>
    public float FallMultiplier { get; set; } = 1f;

    public bool IsGravityActive { get; private set; } = true;

    /// <summary>Fastest fall allowed right now (gliding lowers it); positive units per second.</summary>
    public float MaximumFallSpeed { get; set; } = float.PositiveInfinity;

    public bool CollisionsAreOn { get; private set; } = true;

    public bool OneWayCollisionsAreOn => Runtime.Time.Time >= oneWayOffUntil;

    public GameObject? StandingOn { get; private set; }

    public GameObject? StandingOnLastFrame { get; private set; }

    public Collider2D? StandingOnCollider { get; private set; }

    /// <summary>The layer of what the controller stands on, or -1.</summary>
    public int StandingOnLayer => StandingOn?.Layer ?? -1;

    public MovingPlatform? CurrentMovingPlatform { get; private set; }

    public BoxCollider2D? BoxCollider { get; private set; }

    /// <summary>Set by a character that steps this controller itself.</summary>
    public bool DrivenByCharacter { get; set; }

    public Vector2 OriginalColliderSize { get; private set; }

    public Vector2 OriginalColliderOffset { get; private set; }

    public float Gravity => Parameters.Gravity;

    protected Vector2 speed;
    private ControllerParameters? overrideParameters;
    private double collisionsBackAt = -1;
    private double oneWayOffUntil = double.NegativeInfinity;

    protected override void Awake() => CacheCollider();

    protected override void Start() => CacheCollider();

    private void CacheCollider()
    {
        if (BoxCollider is not null) return;
        BoxCollider = GetComponent<BoxCollider2D>();
        if (BoxCollider is null) return;
        OriginalColliderSize = BoxCollider.Size;
        OriginalColliderOffset = BoxCollider.Offset;
    }

    protected override void Update()
    {
        if (!DrivenByCharacter) Step(Time.DeltaTime);
    }

    // Forces ---------------------------------------------------------------------------

    public virtual void SetForce(Vector2 force) => speed = force;

    public virtual void AddForce(Vector2 force) => speed += force;

    public virtual void SetHorizontalForce(float x) => speed.X = x;

    public virtual void SetVerticalForce(float y) => speed.Y = y;

    public virtual void AddHorizontalForce(float x) => speed.X += x;

    public virtual void AddVerticalForce(float y) => speed.Y += y;

    public virtual void GravityActive(bool state) => IsGravityActive = state;

    public virtual void OverrideParameters(ControllerParameters? parameters) => overrideParameters = parameters;

    /// <summary>Back to the default parameters.</summary>
    public virtual void ResetParameters()
    {
        overrideParameters = null;
        MaximumFallSpeed = float.PositiveInfinity;
    }

    // Collisions --------------------------------------------------------------------------

    public virtual void CollisionsOn()
    {
        CollisionsAreOn = true;
        collisionsBackAt = -1;
    }

    public virtual void CollisionsOff()
    {
        CollisionsAreOn = false;
        collisionsBackAt = -1;
    }

    /// <summary>Turns every collision off for <paramref name="duration"/> seconds of game time.</summary>
    public virtual void DisableCollisions(float duration)
    {
        CollisionsAreOn = false;
        collisionsBackAt = Runtime.Time.Time + duration;
    }

    /// <summary>Lets the controller fall through one-way platforms for <paramref name="duration"/> seconds.</summary>
    public virtual void DisableCollisionsWithOneWayPlatforms(float duration)
        => oneWayOffUntil = Runtime.Time.Time + duration;

    public virtual void CollisionsOnWithOneWayPlatforms() => oneWayOffUntil = double.NegativeInfinity;

    public virtual void SetColliderEnabled(bool state)
    {
        if (BoxCollider is not null) BoxCollider.Enabled = state;
    }

    public virtual void DetachFromMovingPlatform()
    {
        CurrentMovingPlatform = null;
        State.OnAMovingPlatform = false;
    }

    /// <summary>True when the layer stood on is a one-way or moving one-way platform layer.</summary>
    public bool IsOnOneWayPlatform
    {
        get
        {
            int layer = StandingOnLayer;
            return State.IsGrounded && layer >= 0 && (OneWayPlatformMask.Contains(layer) || MovingOneWayPlatformMask.Contains(layer));
        }
    }

    // Collider size ---------------------------------------------------------------------

    public virtual void ResizeCollider(Vector2 newSize)
    {
        if (BoxCollider is null) return;
        // Keep the feet where they are: shift the centre by half the height change.
        float dy = (newSize.Y - OriginalColliderSize.Y) * 0.5f;
        BoxCollider.Size = newSize;
        BoxCollider.Offset = new Vector2(OriginalColliderOffset.X, OriginalColliderOffset.Y + dy);
    }

    public virtual void ResetColliderSize()
    {
        if (BoxCollider is null) return;
        BoxCollider.Size = OriginalColliderSize;
        BoxCollider.Offset = OriginalColliderOffset;
    }

    /// <summary>True when the collider can grow back to its original size without entering a platform.</summary>
    public virtual bool CanGoBackToOriginalSize()
    {
        if (BoxCollider is null || BoxCollider.Size == OriginalColliderSize) return true;
        var scale = Abs(Transform.LossyScale);
        var current = BoxCollider.Size * scale;
        var original = OriginalColliderSize * scale;
        float extra = original.Y - current.Y;
        if (extra <= 0) return true;
        var pos = Position2D + BoxCollider.Offset * scale;
        float top = pos.Y + current.Y * 0.5f;
        int mask = PlatformMask.Value | MovingPlatformMask.Value;
        for (int i = 0; i < NumberOfVerticalRays; i++)
        {
            float x = Lerp(pos.X - current.X * 0.5f + RayOffset, pos.X + current.X * 0.5f - RayOffset, RayFraction(i, NumberOfVerticalRays));
            if (CastRay(new Vector2(x, top - RayOffset), Vector2.UnitY, extra + RayOffset, mask, out _)) return false;
        }
        return true;
    }

    // The step ----------------------------------------------------------------------------

    /// <summary>Moves the controller by its speed over <paramref name="deltaTime"/> and refreshes its state.</summary>
    public virtual void Step(float deltaTime)
    {
        if (deltaTime <= 0) return;
        CacheCollider();
        if (!CollisionsAreOn && collisionsBackAt >= 0 && Runtime.Time.Time >= collisionsBackAt) CollisionsOn();

        bool wasGrounded = State.IsCollidingBelow;
        State.WasGroundedLastFrame = wasGrounded;
        State.WasTouchingTheCeilingLastFrame = State.IsCollidingAbove;
        StandingOnLastFrame = StandingOn;

        ApplyGravity(deltaTime);
        ClampSpeed();

        // Ride the platform first, so its motion never counts as our own fall.
        if (CurrentMovingPlatform is not null && wasGrounded && CollisionsAreOn)
        {
            var carry = CurrentMovingPlatform.FrameDelta(Runtime.Time.FrameCount);
            // The ride is a move like any other: a wall or a ceiling in the way stops it there.
            if (BoxCollider is not null)
            {
                if (carry.X != 0) CastRaysToTheSides(ref carry);
                if (carry.Y > 0) CastRaysAbove(ref carry);
            }
            Transform.Position += new Vector3(carry.X, carry.Y, 0);
        }

        var delta = speed * deltaTime;
        State.Reset();
        StandingOn = null;
        StandingOnCollider = null;
        var platformBefore = CurrentMovingPlatform;
        CurrentMovingPlatform = null;

        // A box switched off for contacts (a hit's invincibility) still shapes the rays; only CollisionsOff lets it pass.
        if (CollisionsAreOn && BoxCollider is not null)
        {
            if (delta.X != 0) CastRaysToTheSides(ref delta);
            if (delta.Y <= 0)
            {
                CastRaysBelow(ref delta, wasGrounded);
                // Snapping up onto what is underfoot (a platform rising into us) stops at a ceiling too.
                if (delta.Y > 0) CastRaysAbove(ref delta);
            }
            else CastRaysAbove(ref delta);
        }

        Transform.Position += new Vector3(delta.X, delta.Y, 0);

        if (State.IsCollidingBelow && speed.Y < 0) speed.Y = 0;
        if (State.IsCollidingAbove && speed.Y > 0) speed.Y = 0;
        if ((State.IsCollidingLeft && speed.X < 0) || (State.IsCollidingRight && speed.X > 0)) speed.X = 0;

        if (CurrentMovingPlatform is null && platformBefore is not null && State.IsCollidingBelow && StandingOn == platformBefore.GameObject)
            CurrentMovingPlatform = platformBefore;
        State.OnAMovingPlatform = CurrentMovingPlatform is not null;
        State.JustGotGrounded = State.IsCollidingBelow && !wasGrounded;
        State.IsFalling = !State.IsCollidingBelow && speed.Y < 0;
        State.IsJumping = !State.IsCollidingBelow && speed.Y > 0;
    }

    protected virtual void ApplyGravity(float deltaTime)
    {
        if (!IsGravityActive) return;
        var p = Parameters;
        float g = p.Gravity;
        if (speed.Y < 0) g *= p.FallMultiplier * FallMultiplier;
        else if (speed.Y > 0) g *= p.AscentMultiplier;
        speed.Y += g * deltaTime;
    }

    protected virtual void ClampSpeed()
    {
        var max = Parameters.MaxVelocity;
        float fall = MathF.Min(max.Y, MaximumFallSpeed);
        speed = new Vector2(Math.Clamp(speed.X, -max.X, max.X), Math.Clamp(speed.Y, -fall, max.Y));
    }

    private Vector2 Position2D => new(Transform.Position.X, Transform.Position.Y);

    private void GetBox(out Vector2 center, out Vector2 half)
    {
        var scale = Abs(Transform.LossyScale);
        center = Position2D + BoxCollider!.Offset * scale;
        half = BoxCollider.Size * scale * 0.5f;
    }

    protected virtual void CastRaysToTheSides(ref Vector2 delta)
    {
        GetBox(out var center, out var half);
        float dir = MathF.Sign(delta.X);
        float length = MathF.Abs(delta.X) + RayOffset;
        float originX = center.X + dir * (half.X - RayOffset);
        int mask = PlatformMask.Value | MovingPlatformMask.Value;
        float bottom = center.Y - half.Y + RayOffset, top = center.Y + half.Y - RayOffset;
        float best = length;
        bool hit = false;
        for (int i = 0; i < NumberOfHorizontalRays; i++)
        {
            float y = Lerp(bottom, top, RayFraction(i, NumberOfHorizontalRays));
            if (!CastRay(new Vector2(originX, y), new Vector2(dir, 0), length, mask, out var h)) continue;
            if (h.Distance < best) best = h.Distance;
            hit = true;
        }
        if (!hit) return;
        delta.X = dir * MathF.Max(0, best - RayOffset);
        if (dir < 0) State.IsCollidingLeft = true;
        else State.IsCollidingRight = true;
    }

    protected virtual void CastRaysBelow(ref Vector2 delta, bool wasGrounded)
    {
        GetBox(out var center, out var half);
        center.X += delta.X;
        float length = MathF.Abs(delta.Y) + RayOffset * (wasGrounded ? 2f : 1f);
        float originY = center.Y - half.Y + RayOffset;
        int mask = PlatformMask.Value | MovingPlatformMask.Value;
        bool oneWayOn = OneWayCollisionsAreOn;
        if (oneWayOn) mask |= OneWayPlatformMask.Value | MovingOneWayPlatformMask.Value;
        int oneWayMask = OneWayPlatformMask.Value | MovingOneWayPlatformMask.Value;
        // Rays start RayOffset above the feet and skip the collider they start in, so a one-way platform
        // holds only feet that were at most RayOffset below its top when the step began.

        float best = float.MaxValue;
        RaycastHit2D bestHit = default;
        float left = center.X - half.X + RayOffset, right = center.X + half.X - RayOffset;
        for (int i = 0; i < NumberOfVerticalRays; i++)
        {
            float x = Lerp(left, right, RayFraction(i, NumberOfVerticalRays));
            if (!CastRay(new Vector2(x, originY), -Vector2.UnitY, length, mask, out var h)) continue;
            if (h.Distance < best)
            {
                best = h.Distance;
                bestHit = h;
            }
        }
        if (bestHit.Collider is null) return;
        delta.Y = -(best - RayOffset);
        State.IsCollidingBelow = true;
        StandingOnCollider = bestHit.Collider;
        StandingOn = bestHit.Collider.GameObject;
        State.OnAOneWayPlatform = (oneWayMask & (1 << StandingOn.Layer)) != 0;
        CurrentMovingPlatform = StandingOn.GetComponent<MovingPlatform>();
    }

    protected virtual void CastRaysAbove(ref Vector2 delta)
    {
        GetBox(out var center, out var half);
        center.X += delta.X;
        float length = delta.Y + RayOffset;
        float originY = center.Y + half.Y - RayOffset;
        int mask = PlatformMask.Value | MovingPlatformMask.Value;
        float best = float.MaxValue;
        float left = center.X - half.X + RayOffset, right = center.X + half.X - RayOffset;
        for (int i = 0; i < NumberOfVerticalRays; i++)
        {
            float x = Lerp(left, right, RayFraction(i, NumberOfVerticalRays));
            if (CastRay(new Vector2(x, originY), Vector2.UnitY, length, mask, out var h) && h.Distance < best) best = h.Distance;
        }
        if (best == float.MaxValue) return;
        delta.Y = MathF.Max(0, best - RayOffset);
        State.IsCollidingAbove = true;
    }

    /// <summary>One ray against the platform layers; triggers and the collider it starts in (our own box) are skipped.</summary>
    protected virtual bool CastRay(Vector2 origin, Vector2 direction, float distance, int mask, out RaycastHit2D hit)
    {
        hit = KitPhysics.Raycast(Runtime, origin, direction, distance, mask);
        return hit.Collider is not null && hit.Collider != BoxCollider;
    }

    private static float RayFraction(int i, int count) => count <= 1 ? 0.5f : i / (float)(count - 1);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Vector2 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));
}
