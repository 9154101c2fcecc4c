using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// Base of the kind managers: fires a volley of <see cref="Amount"/> objects on the master, each from a random
/// spawn strip, grows the volley with time, and plays the shot and explosion sounds once per volley.
/// </summary>
public abstract class EnvironmentChallengeManager : NetworkBehaviour
{
    public EnvironmentChallengeType ChallengeType;

    protected EnvironmentChallengeShootPoint? _shootPoint;
    protected readonly List<EnviromentChallengeSpawnPoint> _spawnPointList = new();
    protected AudioSource? _onShootSFXSource;
    protected AudioSource? _onExplodeSFXSource;
    protected int _initAmount = 1;
    protected int _maxAmount;
    protected int _amount;
    protected EnviromentChallengeSpawnPoint? _nextSpawnPoint;
    protected ISurvivalMode? _manager;

    public bool HasPlayedShootSFX;
    public bool HasPlayedExplodeSFX;

    /// <summary>The growth routines run while set.</summary>
    public bool canShoot;

    public EnvironmentChallengeShootPoint? ShootPoint { get => _shootPoint; set => _shootPoint = value; }

    public List<EnviromentChallengeSpawnPoint> SpawnPoints => _spawnPointList;

    public AudioSource? ShootSFXSource { get => _onShootSFXSource; set => _onShootSFXSource = value; }

    public AudioSource? ExplodeSFXSource { get => _onExplodeSFXSource; set => _onExplodeSFXSource = value; }

    public int InitAmount { get => _initAmount; set => _initAmount = value; }

    /// <summary>Volley size cap; 0 or less means none.</summary>
    public int MaxAmount { get => _maxAmount; set => _maxAmount = value; }

    public int Amount => _amount;

    public EnviromentChallengeSpawnPoint? NextSpawnPoint => _nextSpawnPoint;

    protected bool IsOnline => SurvivalNetwork.IsOnline(Runtime);

    protected override void Awake() => _manager = SurvivalNetwork.FindMode();

    protected ISurvivalMode? Mode => _manager ??= SurvivalNetwork.FindMode();

    protected override void Start()
    {
        _shootPoint?.Initialization();
        canShoot = true;
        ResetAmount();
    }

    /// <summary>The level intro has ended; kinds start their growth here.</summary>
    public virtual void OnLevelIntroComplete() { }

    /// <summary>One volley: <see cref="Amount"/> objects.</summary>
    public virtual void InitChallenge()
    {
        for (int i = 0; i < _amount; i++)
        {
            // The line is built only when someone reads the log: volleys fire all match long.
            if (Log.Enabled) Log.Info("xxx spawn : " + Name);
            SpawnChallenge();
        }
    }

    /// <summary>The base only picks the spawn strip; each kind sends its object.</summary>
    public virtual void SpawnChallenge() => SelectSpawnPoint();

    public void SelectSpawnPoint()
    {
        _nextSpawnPoint = _spawnPointList.Count == 0 ? null : _spawnPointList[Runtime.Random.Range(0, _spawnPointList.Count)];
    }

    public virtual void PlayShootSFX()
    {
        if (HasPlayedShootSFX)
        {
            Log.Info(">>> Play SFX shoot F");
            return;
        }
        HasPlayedShootSFX = true;
        Log.Info(">>> Play SFX shoot T");
        _onShootSFXSource?.Play();
    }

    public virtual void PlayExplodeSFX()
    {
        if (HasPlayedExplodeSFX)
        {
            Log.Info(">>> Play SFX explode F");
            return;
        }
        HasPlayedExplodeSFX = true;
        Log.Info(">>> Play SFX explode T");
        _onShootSFXSource?.Stop();
        _onExplodeSFXSource?.Play();
    }

    private static readonly WaitForSeconds volleyPause = new(5f);

    /// <summary>No caller: a volley of volleys every 5 s while shooting is on.</summary>
    public virtual IEnumerator ShootChallengeContinuous()
    {
        while (canShoot)
        {
            for (int i = 0; i < _amount; i++) InitChallenge();
            yield return volleyPause;
        }
    }

    /// <summary>One more object per volley every <paramref name="delay"/> seconds of game time, up to the cap.</summary>
    public virtual IEnumerator IncreaseChallengeAmountWithTime(float delay)
    {
        var wait = new WaitForSeconds(delay);
        while (canShoot)
        {
            yield return wait;
            if (_maxAmount <= 0 || _amount < _maxAmount) _amount++;
        }
    }

    public void ResetAmount() => _amount = _initAmount;

    public void ResetAudio()
    {
        HasPlayedShootSFX = false;
        HasPlayedExplodeSFX = false;
    }
}
