using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>A kit bomb that counts down from the moment it exists; its sounds are its manager's, once per volley.</summary>
public class TowerBomb : Platformer.Bomb, IEnviromentalChallenge
{
    protected TowerBombManager? _manager;

    protected override void Awake() => _manager = Objects.FindObjectOfType<TowerBombManager>();

    protected override void Start() => _manager?.PlayShootSFX();

    public void InitComponent() { }

    public void Activate() { }

    protected override void PlayExplosionSound() => _manager?.PlayExplodeSFX();
}
