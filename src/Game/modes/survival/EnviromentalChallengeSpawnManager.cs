using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// The survival scheduler: from a weighted, shuffled pick list the room master fires one kind's volley, then
/// waits <see cref="TimeBetweenChallenge"/> s; a pick that cannot fire (not master, an empty entry, a missile
/// while one flies) tries again next frame. The loop runs on every client, so a new master carries on at once.
/// </summary>
public class EnviromentalChallengeSpawnManager : NetworkBehaviour
{
    protected float _timeBetweenChallenge = 5f;
    protected readonly List<EnvironmentChallengeRate> _challengeList = new();
    protected readonly List<EnvironmentChallengeManager?> _randomChallengeList = new();
    protected bool _canSpawn;
    protected Coroutine? _continuousSpawnRoutine;

    public float TimeBetweenChallenge { get => _timeBetweenChallenge; set => _timeBetweenChallenge = value; }

    public List<EnvironmentChallengeRate> ChallengeList => _challengeList;

    public IReadOnlyList<EnvironmentChallengeManager?> RandomChallengeList => _randomChallengeList;

    public bool CanSpawn => _canSpawn;

    /// <summary>The manager whose volley was fired last (null before the first).</summary>
    public EnvironmentChallengeManager? LastFired { get; private set; }

    protected override void Start()
    {
        if (GameManagerRemake.SelectedMode != GameMode.Modes.Survival)
        {
            Enabled = false;
            return;
        }
        InitComponent();
    }

    public void InitComponent() => _canSpawn = false;

    /// <summary>Binds each rate to the first manager of its type, lists each manager Rate times, and shuffles.</summary>
    public void CreateRandomChallengeList()
    {
        var managers = Objects.FindObjectsOfType<EnvironmentChallengeManager>(includeInactive: true);
        foreach (var rate in _challengeList)
        {
            var match = managers.Find(m => m.ChallengeType == rate.Type);
            if (match is not null) rate.Manager = match;
        }
        _randomChallengeList.Clear();
        foreach (var rate in _challengeList)
            for (int i = 0; i < rate.Rate; i++) _randomChallengeList.Add(rate.Manager);
        Shuffle(_randomChallengeList, Runtime.Random);
    }

    /// <summary>Fisher-Yates in place.</summary>
    public static List<T> Shuffle<T>(List<T> list, GameRandom random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    public void EnableContinuosSpawn()
    {
        _canSpawn = true;
        StopCoroutine(_continuousSpawnRoutine);
        _continuousSpawnRoutine = StartCoroutine(SpawnChallengeContinuousRoutine());
    }

    public void DisableContinuousSpawn()
    {
        _canSpawn = false;
        StopCoroutine(_continuousSpawnRoutine);
        _continuousSpawnRoutine = null;
    }

    public IEnumerator SpawnChallengeContinuousRoutine()
    {
        var pause = new WaitForSeconds(_timeBetweenChallenge);
        while (_canSpawn)
        {
            if (CheckCanSpawnChallenge()) yield return pause;
            else yield return null;
        }
    }

    public bool CheckCanSpawnChallenge()
    {
        if (!SurvivalNetwork.IsMaster(Runtime) || _randomChallengeList.Count == 0) return false;
        var entry = _randomChallengeList[Runtime.Random.Range(0, _randomChallengeList.Count)];
        if (entry is null) return false;
        if (entry.ChallengeType == EnvironmentChallengeType.Missile && CheckActiveMissileExist()) return false;
        entry.InitChallenge();
        LastFired = entry;
        return true;
    }

    /// <summary>A missile of any missile manager is in the air (or waiting behind its warning).</summary>
    public bool CheckActiveMissileExist()
    {
        foreach (var entry in _randomChallengeList)
            if (entry is MissileManager missiles && missiles.HasActiveMissile) return true;
        return false;
    }

    /// <summary>No caller: one random entry fired on the master, without the pick tests.</summary>
    public void InitRandomChallenge()
    {
        if (!SurvivalNetwork.IsMaster(Runtime) || _randomChallengeList.Count == 0) return;
        _randomChallengeList[Runtime.Random.Range(0, _randomChallengeList.Count)]?.InitChallenge();
    }
}
