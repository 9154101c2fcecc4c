using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A kit bomb that counts down from the moment it is taken for a volley; its sounds are its manager's, once per volley.</summary>
public class TowerBomb : Platformer.Bomb, IEnviromentalChallenge
{
    protected TowerBombManager? _manager;

    protected override void Awake() => _manager = Objects.FindObjectOfType<TowerBombManager>();

    /// <summary>A bomb taken for a volley: at rest, and its volley's fuse sound started (once per volley).</summary>
    public void InitComponent()
    {
        if (GetComponent<Rigidbody2D>() is { } body)
        {
            // A pooled bomb falls again from rest, as a new one does.
            body.Velocity = System.Numerics.Vector2.Zero;
            body.AngularVelocity = 0;
        }
        _manager?.PlayShootSFX();
    }

    public void Activate() { }

    protected override void PlayExplosionSound() => _manager?.PlayExplodeSFX();
}
