/*
 * Draws a drop point and hands it to the bomb shoot point, through an RPC to the room when online
 * and by direct call when offline.
 */
using System.Numerics;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Bombs: each drops from a point of a strip and explodes on its fuse.</summary>
public class TowerBombManager : EnvironmentChallengeManager
{
    public const float GrowthDelay = 15f;

    public override void OnLevelIntroComplete() => StartCoroutine(IncreaseChallengeAmountWithTime(GrowthDelay));

    public override void SpawnChallenge()
    {
        base.SpawnChallenge();
        if (_nextSpawnPoint is null) return;
        // Drawn once, before sending, so every client drops this bomb at the same point instead of
        // drawing its own.
        var position = _nextSpawnPoint.GetRandomPosition();
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SpawnChallengeRPC), position);
        else SpawnChallengeRPC(position);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnChallengeRPC(Vector3 position)
    {
        ResetAudio();
        (_shootPoint as TowerBombShootPoint)?.InitComponent(position);
    }
}
