/*
 * Keeps a meteor's destination between the manager's call and the preparation of the pooled
 * object, then shows its warning.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

public class MeteorShootPoint : EnvironmentChallengeShootPoint
{
    protected Vector3 _destination;

    public void InitComponent(Vector3 position, Vector3 destination)
    {
        SetSpawnPosition(position);
        // Must be set before PrepareChallenge, which reaches SetChallenge within the same call.
        _destination = destination;
        PrepareChallenge();
    }

    public override void SetChallenge(GameObject challenge)
    {
        var meteor = challenge.GetComponent<Meteor>();
        if (meteor is null) return;
        meteor.InitComponent(_destination);
        ShowWarning(challenge, meteor);
    }
}
