using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// Homing missiles: the master aims each at a random visible player, announces the hits its missiles make, and
/// when a targeted player dies of anything else hands that player's missiles to another or destroys them.
/// Launch speed grows by 0.5 every 15 s of play. Missiles are named across clients by their launch id.
/// </summary>
public class MissileManager : EnvironmentChallengeManager
{
    public const float GrowthDelay = 15f;
    public const float SpeedStep = 0.5f;

    public GameObject[] playerList = Array.Empty<GameObject>();

    protected float _initSpeed = 5f;
    protected float _maxSpeed;
    // Room for every missile the pool can have out, so the first hit of a match grows nothing.
    protected readonly List<Missile> _missileList = new(16);
    protected float _speed;
    private int _nextMissileId = 1;
    private ISurvivalMode? subscribed;
    private Action<CharacterRemake, string>? onPlayerDeath;
    // Sized for an arena's players, and one player list per count: deaths and respawns change the count all match.
    private readonly List<GameObject> candidates = new(LevelMap.MaxPlayers);
    private readonly List<GameObject> found = new(LevelMap.MaxPlayers);
    private readonly GameObject[][] listsByCount = new GameObject[LevelMap.MaxPlayers + 1][];

    public float InitSpeed { get => _initSpeed; set => _initSpeed = value; }

    /// <summary>Launch speed cap; 0 or less means none.</summary>
    public float MaxSpeed { get => _maxSpeed; set => _maxSpeed = value; }

    public float Speed => _speed;

    public IReadOnlyList<Missile> Missiles => _missileList;

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (subscribed is not null) subscribed.PlayerDeath -= onPlayerDeath;
        subscribed = null;
    }

    private void Subscribe()
    {
        var mode = Mode;
        if (mode is null || subscribed == mode) return;
        onPlayerDeath ??= AssignNewTargetOnDeath;
        mode.PlayerDeath += onPlayerDeath;
        subscribed = mode;
    }

    protected override void Start()
    {
        _shootPoint?.Initialization();
        canShoot = true;
        ResetAmount();
        _speed = _initSpeed;
        for (int n = 1; n < listsByCount.Length; n++) ListOf(n);
        FindPlayers();
        Subscribe();
    }

    public override void OnLevelIntroComplete() => StartCoroutine(IncreaseSpeedWithTime(GrowthDelay));

    public IEnumerator IncreaseSpeedWithTime(float delay)
    {
        var wait = new WaitForSeconds(delay);
        while (canShoot)
        {
            yield return wait;
            if (_maxSpeed <= 0 || _maxSpeed > _speed) _speed += SpeedStep;
        }
    }

    /// <summary>A missile of this manager's pool is out (warned or flying).</summary>
    public bool HasActiveMissile
    {
        get
        {
            if (_shootPoint?.ObjectPooler is not SimpleObjectPooler pool) return false;
            var pooled = pool.PooledGameObjects;
            for (int i = 0; i < pooled.Count; i++)
                if (pooled[i].IsAlive() && pooled[i].ActiveSelf) return true;
            return false;
        }
    }

    public override void SpawnChallenge()
    {
        base.SpawnChallenge();
        if (_nextSpawnPoint is null) return;
        var position = _nextSpawnPoint.GetRandomPosition();
        var target = GetRandomTarget();
        if (target is null) return;
        int id = _nextMissileId++;
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SpawnChallengeRPC), position, SurvivalNetwork.ViewIdOf(target), _speed, id);
        else Launch(position, target, _speed, id);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SpawnChallengeRPC(Vector3 position, int targetViewId, float speed, int missileId)
    {
        var target = SurvivalNetwork.Character(Runtime, Mode, targetViewId);
        if (target is null) return;
        Launch(position, target.GameObject, speed, missileId);
    }

    private void Launch(Vector3 position, GameObject target, float speed, int missileId)
    {
        ResetAudio();
        // Every client keeps numbering past the ids it has seen, so a new master never reuses one.
        if (missileId >= _nextMissileId) _nextMissileId = missileId + 1;
        (_shootPoint as MissileShootPoint)?.InitComponent(position, target, speed, missileId);
    }

    /// <summary>A visible player chosen uniformly, or null.</summary>
    public GameObject? GetRandomTarget()
    {
        FindPlayers();
        candidates.Clear();
        foreach (var p in playerList)
            if (p.GetComponent<CharacterRemake>() is not null) candidates.Add(p);
        return candidates.Count == 0 ? null : candidates[Runtime.Random.Range(0, candidates.Count)];
    }

    /// <summary>The tagged players; the array is made anew only when their number changes (every launch looks them up).</summary>
    public void FindPlayers()
    {
        Objects.FindGameObjectsWithTag("Player", found);
        if (playerList.Length != found.Count) playerList = ListOf(found.Count);
        found.CopyTo(playerList);
    }

    private GameObject[] ListOf(int count)
    {
        if (count >= listsByCount.Length) return new GameObject[count];
        return listsByCount[count] ??= count == 0 ? Array.Empty<GameObject>() : new GameObject[count];
    }

    /// <summary>The missiles of the pool that are out.</summary>
    public void FindMissiles()
    {
        _missileList.Clear();
        if (_shootPoint?.ObjectPooler is not SimpleObjectPooler pool) return;
        var pooled = pool.PooledGameObjects;
        for (int i = 0; i < pooled.Count; i++)
            if (pooled[i].IsAlive() && pooled[i].ActiveSelf && pooled[i].GetComponent<Missile>() is { } m) _missileList.Add(m);
    }

    /// <summary>The master's decision that a missile reached its target.</summary>
    public void OnMissileHit(GameObject target, Missile missile)
    {
        if (!SurvivalNetwork.IsMaster(Runtime)) return;
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(OnMissileHitRPC), missile.MissileId, SurvivalNetwork.ViewIdOf(target));
        else ApplyHit(missile.MissileId, target.GetComponent<CharacterRemake>());
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnMissileHitRPC(int missileId, int targetViewId) => ApplyHit(missileId, SurvivalNetwork.Character(Runtime, Mode, targetViewId));

    private void ApplyHit(int missileId, CharacterRemake? target)
    {
        if (target is null) return;
        FindMissiles();
        foreach (var missile in _missileList)
        {
            if (missile.MissileId != missileId) continue;
            PlayExplodeSFX();
            missile.DamageOnTouch?.HandleOnMissileHit(target);
            return;
        }
    }

    /// <summary>The death of a targeted player to anything but a missile: the master passes the missiles on or destroys them.</summary>
    public void AssignNewTargetOnDeath(CharacterRemake dead, string challengeType)
    {
        if (!SurvivalNetwork.IsMaster(Runtime)) return;
        var stomp = dead.GetComponent<TowerStomp>();
        if (stomp is null || !stomp.IsTargeted || challengeType == nameof(EnvironmentChallengeType.Missile)) return;
        var next = GetRandomTarget();
        if (next is null || next == dead.GameObject)
        {
            Log.Info(">>> missile death F : 0");
            if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(SelfDestructMissileRPC), SurvivalNetwork.ViewIdOf(dead.GameObject));
            else stomp.RemoveTargetOnSelfDestruct();
            return;
        }
        if (Log.Enabled) Log.Info(">>> missile death T : 0 | " + dead.Name + " > " + next.Name);
        if (IsOnline) SurvivalNetwork.Send(NetworkView, nameof(AssignNewTargetOnDeathRPC), SurvivalNetwork.ViewIdOf(dead.GameObject), SurvivalNetwork.ViewIdOf(next));
        else stomp.MoveTargetToEnemy(next);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void AssignNewTargetOnDeathRPC(int deadViewId, int newTargetViewId)
    {
        var dead = SurvivalNetwork.Character(Runtime, Mode, deadViewId);
        var next = SurvivalNetwork.Character(Runtime, Mode, newTargetViewId);
        if (dead is null || next is null) return;
        dead.GetComponent<TowerStomp>()?.MoveTargetToEnemy(next.GameObject);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SelfDestructMissileRPC(int viewId) => SurvivalNetwork.Character(Runtime, Mode, viewId)?.GetComponent<TowerStomp>()?.RemoveTargetOnSelfDestruct();

    /// <summary>No caller: the players whose condition is not dead.</summary>
    public List<GameObject> GetAlivePlayerList()
    {
        var alive = new List<GameObject>();
        foreach (var p in playerList)
            if (p.GetComponent<CharacterRemake>() is { } c && c.ConditionState.CurrentState != CharacterStates.CharacterConditions.Dead) alive.Add(p);
        return alive;
    }
}
