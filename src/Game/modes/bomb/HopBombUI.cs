using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb's look on a character: the model over its head, the tempo of its ticking (normal, medium, fast
/// by the seconds left) and the explosion.
/// </summary>
public class HopBombUI : Behaviour
{
    public Transform? _characterTransform;
    public GameObject? _bombModel;
    public Animator? _bombAnimator;
    public Func<GameObject>? _bombExplosion;
    public Func<GameObject>? _death;
    public int _normalTime;
    public int _mediumTime;
    public int _fastTime;

    protected IBombMode? _bombModeManager;
    private Action? onSpawnBomb;
    private IBombMode? subscribedTo;

    // The blast and the death puff, made once and shown again at each explosion.
    private KeptEffect blastShown, deathShown;

    protected override void Awake()
    {
        _bombModeManager = Objects.FindObjectOfType<IBombMode>();
        _characterTransform ??= Transform;
    }

    // Subscribed once for the bomb's life, not at each enable: a carrier's death and the next round's return
    // would otherwise rebuild the event's handler list each time. A disabled look ignores new bombs.
    protected override void OnEnable()
    {
        _bombModeManager ??= Objects.FindObjectOfType<IBombMode>();
        if (_bombModeManager is null || subscribedTo == _bombModeManager) return;
        if (subscribedTo is not null && onSpawnBomb is not null) subscribedTo.BombSpawned -= onSpawnBomb;
        subscribedTo = _bombModeManager;
        subscribedTo.BombSpawned += onSpawnBomb ??= () => { if (IsActiveAndEnabled) OnSpawnBomb(); };
    }

    protected override void Start()
    {
        blastShown.Prepare(_bombExplosion);
        deathShown.Prepare(_death);
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null && onSpawnBomb is not null) subscribedTo.BombSpawned -= onSpawnBomb;
        subscribedTo = null;
        blastShown.Drop();
        deathShown.Drop();
    }

    /// <summary>A new bomb: the master has every client set its tempo from the countdown it pushed just before.</summary>
    public virtual void OnSpawnBomb()
    {
        if (!MatchNetwork.IsOnline)
        {
            OnSpawnBombRpc();
            return;
        }
        var view = GetComponentInParent<NetworkView>();
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(OnSpawnBombRpc), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnSpawnBombRpc() => InitializeTime(_bombModeManager?.GetCurrentCountdown() ?? 0);

    /// <summary>The tempo thresholds: half and three tenths of the duration, rounded half to even.</summary>
    public virtual void InitializeTime(int duration)
    {
        _normalTime = duration;
        _mediumTime = (int)MathF.Round(duration / 2f, MidpointRounding.ToEven);
        float fast = duration * 0.3f;
        _fastTime = (int)MathF.Round(fast, MidpointRounding.ToEven);
    }

    public virtual void ToggleBombModel(bool show) => _bombModel?.SetActive(show);

    public virtual void UpdateBombVisual(int duration)
    {
        if (duration > _normalTime) return;
        if (duration >= _mediumTime) SetTempo(true, false, false);
        else if (duration >= _fastTime) SetTempo(false, true, false);
        else SetTempo(false, false, true);
    }

    /// <summary>The tempo last set: "normal", "medium", "fast", or empty before any.</summary>
    public string Tempo { get; private set; } = string.Empty;

    private void SetTempo(bool normal, bool medium, bool fast)
    {
        Tempo = normal ? "normal" : medium ? "medium" : "fast";
        if (_bombAnimator is null) return;
        _bombAnimator.SetBool("normal", normal);
        _bombAnimator.SetBool("medium", medium);
        _bombAnimator.SetBool("fast", fast);
    }

    public virtual void UpdateEffectAfterExplode()
    {
        var at = (_characterTransform ?? Transform).Position;
        blastShown.Show(_bombExplosion, at + new Vector3(0, 1.7f, 0));
        deathShown.Show(_death, at + new Vector3(0, 0.7f, 0));
        ToggleBombModel(false);
    }
}
