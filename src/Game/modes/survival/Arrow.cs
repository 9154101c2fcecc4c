using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>An arrow: points from its origin to its destination and, once active, flies that way at the kit speed.</summary>
public class Arrow : EnvironmentChallenge
{
    protected Vector3 _origin;
    protected Vector3 _destination;
    protected ArrowManager? _manager;

    public Vector3 Destination => _destination;

    public void InitComponent(Vector3 destination)
    {
        _manager ??= Objects.FindObjectOfType<ArrowManager>();
        Hold();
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
            // Nowhere to go: the arrow stays where it is.
            Direction = Vector2.Zero;
            return;
        }
        Direction = Vector2.Normalize(direction);
        Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
    }

    public override void Activate()
    {
        _manager?.PlayShootSFX();
        canMove = true;
        SetHarmful(true);
    }
}
