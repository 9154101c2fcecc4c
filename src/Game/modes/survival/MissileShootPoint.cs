/*
 * Keeps one launch's target, speed and id in fields until SetChallenge copies them onto the
 * missile object it is given.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

public class MissileShootPoint : EnvironmentChallengeShootPoint
{
    protected GameObject? _target;
    protected float _speed;
    protected int _missileId;

    public void InitComponent(Vector3 position, GameObject target, float speed, int missileId)
    {
        SetSpawnPosition(position);
        _target = target;
        _speed = speed;
        _missileId = missileId;
        // Comes last because SetChallenge reads the fields set above, not arguments.
        PrepareChallenge();
    }

    public override void SetChallenge(GameObject challenge)
    {
        var missile = challenge.GetComponent<Missile>();
        // Without a target the object gets no id, speed or warning.
        if (missile is null || _target is null) return;
        missile.MissileId = _missileId;
        missile.InitComponent(_target, _speed);
        ShowWarning(challenge, missile);
    }
}
