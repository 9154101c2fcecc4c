/*
 * Flies in a straight line fixed at launch: InitComponent holds the meteor and aims it, and
 * Activate releases it and makes it harmful.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A meteor: as an arrow, but its up axis points the way it falls.</summary>
public class Meteor : EnvironmentChallenge
{
    protected Vector3 _origin;
    protected Vector3 _destination;
    protected MeteorManager? _meteorManager;

    protected override void Awake()
    {
        base.Awake();
        _meteorManager = Objects.FindObjectOfType<MeteorManager>();
    }

    public void InitComponent(Vector3 destination)
    {
        Hold();
        // The shoot point has already moved the object to its spawn position, so the aim starts
        // there.
        _origin = Transform.Position;
        _destination = destination;
        SetDirection();
    }

    public void SetDirection()
    {
        var d = _destination - _origin;
        var direction = new Vector2(d.X, d.Y);
        if (direction.LengthSquared() < 1e-10f)
        {
            Direction = Vector2.Zero;
            return;
        }
        Direction = Vector2.Normalize(direction);
        // Angles count from the right while the sprite points up, hence the 90 taken off: falling
        // straight down gives -90 - 90 = -180, upside down.
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI) - 90f;
    }

    public override void Activate()
    {
        _meteorManager ??= Objects.FindObjectOfType<MeteorManager>();
        _meteorManager?.PlayShootSFX();
        canMove = true;
        SetHarmful(true);
    }
}
