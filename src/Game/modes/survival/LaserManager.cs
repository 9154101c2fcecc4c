/*
 * Picks a strip, a point on it and its orientation for each laser of a volley, then hands them to
 * SpawnChallengeRPC, over the network when online and directly otherwise. The random choice is
 * made before sending, so receivers place the laser alike.
 */
using System.Numerics;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Lasers: each fires across the arena from a point of a strip, facing by the strip's orientation.</summary>
public class LaserManager : EnvironmentChallengeManager
{
    public const float GrowthDelay = 15f;

    public override void OnLevelIntroComplete() => StartCoroutine(IncreaseChallengeAmountWithTime(GrowthDelay));

    public override void SpawnChallenge()
    {
        base.SpawnChallenge();
        if (_nextSpawnPoint is null) return;
        var position = _nextSpawnPoint.GetRandomPosition();
        int orientation = (int)_nextSpawnPoint.Orientation;
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SpawnChallengeRPC), position, orientation);
        else SpawnChallengeRPC(position, orientation);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnChallengeRPC(Vector3 position, int orientation)
    {
        // Clearing the sound flags here lets the first laser to activate play the shot; the others
        // then find the flag set.
        ResetAudio();
        (_shootPoint as LaserShootPoint)?.InitComponent(position, (SpawnPointOrientation)orientation);
    }
}
