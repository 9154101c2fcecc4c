using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// Black holes: one at a time from a random strip point; each pulls for <see cref="Duration"/> s, which grows by
/// 0.5 s every 15 s of real time from the manager's start. The master decides where; every client makes it.
/// </summary>
public class BlackHoleManager : EnvironmentChallengeManager
{
    /// <summary>The type value the scene gives black-hole rates and this manager (the kinds' list has no name for it).</summary>
    public const EnvironmentChallengeType BlackHoleType = (EnvironmentChallengeType)5;

    public const float GrowthDelay = 15f;

    protected float _duration = 5f;

    public float Duration { get => _duration; set => _duration = value; }

    protected override void Start()
    {
        _shootPoint?.Initialization();
        ResetAmount();
        canShoot = true;
        StartCoroutine(IncreaseChallengeDurationWithTime(GrowthDelay));
    }

    public override void SpawnChallenge()
    {
        base.SpawnChallenge();
        if (_nextSpawnPoint is null) return;
        var position = _nextSpawnPoint.GetRandomPosition();
        // Every client makes the hole so that each pulls the characters it moves.
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SpawnChallengeRPC), position, _duration);
        else SpawnChallengeRPC(position, _duration);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnChallengeRPC(Vector3 position, float duration)
    {
        ResetAudio();
        (_shootPoint as BlackHoleShootPoint)?.InitComponent(position, duration);
    }

    public virtual IEnumerator IncreaseChallengeDurationWithTime(float delay)
    {
        var wait = new WaitForSecondsRealtime(delay);
        while (canShoot)
        {
            yield return wait;
            _duration += 0.5f;
        }
    }
}
