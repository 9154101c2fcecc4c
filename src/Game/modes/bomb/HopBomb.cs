using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Bomb;

/// <summary>
/// The bomb a character carries and its countdown. Every client runs the countdown itself from the seconds the
/// room master last pushed; only the master starts and stops it, and only the master's countdown pushes the
/// seconds left. At zero the bomb explodes on each client; the carrier's death follows the master's word.
/// </summary>
public class HopBomb : Behaviour
{
    /// <summary>Raised on each client when a countdown it runs reaches zero.</summary>
    public static event Action? OnBombExplode;

    public AudioClip? _explodeSfx;
    public HopBombUI? _hopBombUI;

    protected Coroutine? _runningCoroutine;
    protected IBombMode? _bombModeManager;

    // The countdown runs on a game-time mark checked each frame rather than a routine, so a pass allocates nothing.
    private bool ticking;
    private int secondsLeft;
    private double nextSecondAt;

    /// <summary>A countdown is running on this client.</summary>
    public bool IsCountingDown => ticking || _runningCoroutine is not null;

    protected override void Awake()
    {
        _bombModeManager = Objects.FindObjectOfType<IBombMode>();
        _hopBombUI ??= GetComponent<HopBombUI>();
    }

    protected NetworkView? View => GetComponentInParent<NetworkView>();

    /// <summary>The master starts the countdown on every client; offline it starts at once.</summary>
    public virtual void StartBomb()
    {
        if (!MatchNetwork.IsOnline)
        {
            StartBombRPC();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(StartBombRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void StartBombRPC()
    {
        _bombModeManager ??= Objects.FindObjectOfType<IBombMode>();
        int duration = _bombModeManager?.GetCurrentCountdown() ?? 0;
        _hopBombUI?.ToggleBombModel(true);
        SetBombProperties(true);
        StopCountdown();
        secondsLeft = duration;
        _hopBombUI?.UpdateBombVisual(duration);
        nextSecondAt = Runtime.Time.Time + 1f;
        ticking = true;
    }

    protected override void Update()
    {
        if (!ticking || Runtime.Time.Time < nextSecondAt) return;
        secondsLeft--;
        _bombModeManager?.SetCurrentCountdown(secondsLeft);
        if (secondsLeft > 0)
        {
            _hopBombUI?.UpdateBombVisual(secondsLeft);
            nextSecondAt = Runtime.Time.Time + 1f;
            return;
        }
        // Over before anyone hears of it: a pass decided from now on finds no running bomb.
        ticking = false;
        Explode();
    }

    protected override void OnDisable() => ticking = false;

    /// <summary>The countdown as a routine, for variants that run their own.</summary>
    public virtual IEnumerator BombCountdown(int duration)
    {
        _hopBombUI?.UpdateBombVisual(duration);
        yield return new WaitForSeconds(1f);
        while (true)
        {
            duration--;
            _bombModeManager?.SetCurrentCountdown(duration);
            if (duration <= 0) break;
            _hopBombUI?.UpdateBombVisual(duration);
            yield return new WaitForSeconds(1f);
        }
        _runningCoroutine = null;
        Explode();
    }

    protected void Explode()
    {
        CameraShaker.Of(Runtime).Shake("Fall");
        SetBombProperties(false);
        if (_explodeSfx is not null) SoundManager.Instance.PlaySound(_explodeSfx, Transform.Position);
        OnBombExploded();
        _hopBombUI?.UpdateEffectAfterExplode();
    }

    /// <summary>The master stops the countdown on every client; offline it stops at once.</summary>
    public virtual void StopBomb()
    {
        if (!MatchNetwork.IsOnline)
        {
            StopBombCoroutine();
            return;
        }
        var view = View;
        if (MatchNetwork.IsMasterClient(view)) view?.RPC(nameof(StopBombCoroutine), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void StopBombCoroutine()
    {
        _hopBombUI?.ToggleBombModel(false);
        StopCountdown();
    }

    /// <summary>Stops this client's countdown at once, without telling anyone.</summary>
    public void StopCountdown()
    {
        ticking = false;
        if (_runningCoroutine is null) return;
        StopCoroutine(_runningCoroutine);
        _runningCoroutine = null;
    }

    /// <summary>Room property "BombActivate": true while a countdown runs. Nothing reads it.</summary>
    public virtual void SetBombProperties(bool isActive)
    {
        if (!MatchNetwork.IsOnline) return;
        var room = NetworkClient.Of(Runtime)?.CurrentRoom;
        room?.SetCustomProperties(new PropertyTable { [NettlerunManager.BOMB_ACTIVATE] = isActive });
    }

    public static void OnBombExploded()
    {
        ExplosionsRaised++;
        OnBombExplode?.Invoke();
    }

    /// <summary>The explosions raised in this process so far, counted before their handlers run.</summary>
    public static int ExplosionsRaised { get; private set; }
}
