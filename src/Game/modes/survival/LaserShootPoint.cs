/*
 * Carries a laser's position and orientation from the manager's call to the pooled object, then
 * starts its warning.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

public class LaserShootPoint : EnvironmentChallengeShootPoint
{
    protected SpawnPointOrientation _orientation;

    public void InitComponent(Vector3 position, SpawnPointOrientation orientation)
    {
        SetSpawnPosition(position);
        // Stored before PrepareChallenge, which calls SetChallenge before returning and reads this
        // field there.
        _orientation = orientation;
        PrepareChallenge();
    }

    public override void SetChallenge(GameObject challenge)
    {
        var laser = challenge.GetComponent<Laser>();
        if (laser is null) return;
        laser.InitComponent((int)_orientation);
        ShowWarning(challenge, laser);
    }
}
