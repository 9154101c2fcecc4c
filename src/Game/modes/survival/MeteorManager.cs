/*
 * Chooses a meteor's start and end points once, then passes both to SpawnChallengeRPC, by network
 * when online or directly when not, so receivers compute the same path.
 */
using System.Numerics;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Meteors: each falls from a point of the top strip towards a point of its destination.</summary>
public class MeteorManager : EnvironmentChallengeManager
{
    public const float GrowthDelay = 15f;

    /// <summary>
    /// The first extra meteor comes after a full 15 s: starting from 1, a volley holds 3 after 30 s
    /// if the cap allows.
    /// </summary>
    public override void OnLevelIntroComplete() => StartCoroutine(IncreaseChallengeAmountWithTime(GrowthDelay));

    public override void SpawnChallenge()
    {
        base.SpawnChallenge();
        if (_nextSpawnPoint is null) return;
        var position = _nextSpawnPoint.GetRandomPosition();
        var destination = _nextSpawnPoint.GetDestination();
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SpawnChallengeRPC), position, destination);
        else SpawnChallengeRPC(position, destination);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnChallengeRPC(Vector3 position, Vector3 destination)
    {
        ResetAudio();
        (_shootPoint as MeteorShootPoint)?.InitComponent(position, destination);
    }
}
