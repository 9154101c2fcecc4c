/*
 * Stores an arrow's start and destination, then aims each arrow it is handed before showing its
 * warning.
 */
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Survival;

public class ArrowShootPoint : EnvironmentChallengeShootPoint
{
    protected Vector3 _destination;

    public void InitComponent(Vector3 position, Vector3 destination)
    {
        SetSpawnPosition(position);
        _destination = destination;
        // Comes last because SetChallenge reads the destination from its field.
        PrepareChallenge();
    }

    public override void SetChallenge(GameObject challenge)
    {
        var arrow = challenge.GetComponent<Arrow>();
        if (arrow is null) return;
        arrow.InitComponent(_destination);
        ShowWarning(challenge, arrow);
    }
}
