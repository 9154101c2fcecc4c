using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// A quick match with four participants starts by itself: the master counts fifteen seconds down on every
/// client, then hands a free character to everyone without one and starts. Any other count stops it.
/// </summary>
public sealed class CharSelectAutoStartCountdown : NetworkBehaviour
{
    private const int _initialCountdown = 15;
    private const int _warningStartValue = 5;

    public UIText? _counterTMP;
    public TweenSet? _anim;

    private int _currentCountdown;
    private bool _onAutoStart;
    private Coroutine? countingRoutine;
    private OnlineLobbyManager? _onlineLobbyManager;
    private Action<int>? onCount;

    public bool OnAutoStart => _onAutoStart;

    public int CurrentCountdown => _currentCountdown;

    public string CounterText => _counterTMP?.Text ?? string.Empty;

    public bool IsCounting => countingRoutine is not null;

    protected override void Awake() => _onlineLobbyManager = Objects.FindObjectOfType<OnlineLobbyManager>();

    protected override void Start() => ClearCounter();

    protected override void OnEnable()
    {
        base.OnEnable();
        onCount ??= HandleOnPlayerCountChanged;
        OnlineLobbyManager.OnPlayerCountChanged += onCount;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onCount is not null) OnlineLobbyManager.OnPlayerCountChanged -= onCount;
    }

    public bool IsQuickMatchRoom => Client?.CurrentRoom?.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty) == NettlerunManager.QUICKMATCH_ROOM;

    public void HandleOnPlayerCountChanged(int count)
    {
        // The event is process-wide: only this lobby's own count, and never once the match is on its way.
        if (Runtime != EngineRuntime.Current || !IsQuickMatchRoom) return;
        if (_onlineLobbyManager is { MatchStarted: true }) return;
        ToggleCountdown(count == OnlineLobbyManager.MaxPlayer);
    }

    public void ToggleCountdown(bool canStart)
    {
        if (canStart)
        {
            StartCountdown();
            return;
        }
        NetworkView?.RPC(nameof(OnCountdownEndRPC), RpcTarget.AllViaServer);
    }

    public void StartCountdown()
    {
        _currentCountdown = _initialCountdown;
        _onAutoStart = false;
        if (countingRoutine is not null) StopCoroutine(countingRoutine);
        countingRoutine = StartCoroutine(Counting());
    }

    // The master's own count goes down only when its call comes back, so it sends 15 to 1, one a second.
    private IEnumerator Counting()
    {
        while (true)
        {
            NetworkView?.RPC(nameof(CountdownRPC), RpcTarget.AllViaServer, _currentCountdown);
            yield return new WaitForSecondsRealtime(1f);
            if (_currentCountdown > 0) continue;
            countingRoutine = null;
            HandleOnCountdownEnd();
            yield break;
        }
    }

    public void StopCountdown()
    {
        if (countingRoutine is not null) StopCoroutine(countingRoutine);
        countingRoutine = null;
        ClearCounter();
    }

    private void ClearCounter()
    {
        _currentCountdown = 0;
        if (_counterTMP is not null) _counterTMP.Text = string.Empty;
        _onAutoStart = false;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void CountdownRPC(int count)
    {
        _currentCountdown = count;
        UpdateCountdown();
    }

    public void UpdateCountdown()
    {
        int count = _currentCountdown;
        if (_counterTMP is not null)
        {
            _counterTMP.Text = count > 0 ? count.ToString(CultureInfo.InvariantCulture) : string.Empty;
            _counterTMP.Color = count >= 6 ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 0f, 0f, 1f);
        }
        if (count <= _warningStartValue)
        {
            // A desktop has nothing to vibrate; the pulse is the warning.
            _anim?.Restart("zoom_out");
            _anim?.Restart("fade_in");
        }
        _currentCountdown = count - 1;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void OnCountdownEndRPC() => StopCountdown();

    public void HandleOnCountdownEnd()
    {
        if (_counterTMP is not null) _counterTMP.Text = string.Empty;
        _onAutoStart = true;
        (_onlineLobbyManager ??= Objects.FindObjectOfType<OnlineLobbyManager>())?.AutoSelectCharacter();
    }
}
