/*
 * Drives two clock labels from the mode manager's events and its current time. Initialization
 * finds that manager and must do so before subscribing, since the subscription hangs on it. The
 * event handlers set a pair of flags that pick the running clock, and Update on the master turns
 * the manager's time into text for it. Texts and visibility go through small senders that call the
 * RPC methods directly offline and over the network online, so both cases end in the same label
 * changes.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The steal mode's display: the match clock at the top, the complete-name countdown in the middle. The room
/// master sends the texts and which timer shows; every client shows them and plays the outro at the end.
/// </summary>
public class StealModeUI : ModeManagerUI
{
    public UIText? timeTop;
    public UIText? timeMid;

    /// <summary>
    /// The handlers here set both flags together and never both to true; with both false Update
    /// sends nothing.
    /// </summary>
    protected bool _updateTopTime;
    protected bool _updateMidTime;
    protected StealModeManager? _stealModeManager;

    /// <summary>
    /// Kept in fields because unsubscribing must pass the same delegates that were subscribed; a
    /// lambda written anew would not be removed.
    /// </summary>
    private Action? onStart, onOutro, onModeComplete, onNameComplete, onNameErased;
    private Transition.TransitionComplete? onOpening;
    private bool subscribed;
    private string lastTop = string.Empty, lastMid = string.Empty;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first comparison fails and the first time is
    /// sent.
    /// </summary>
    private float lastTopTime = float.NaN, lastMidTime = float.NaN;

    public string TopText => timeTop?.Text ?? string.Empty;

    public string MidText => timeMid?.Text ?? string.Empty;

    public bool TopShown => timeTop is not null && timeTop.GameObject.ActiveSelf;

    public bool MidShown => timeMid is not null && timeMid.GameObject.ActiveSelf;

    protected override void Awake()
    {
        currentMode = GameManagerRemake.SelectedMode;
        if (currentMode != GameMode.Modes.Steal)
        {
            // Leaving before Initialization keeps the manager null, which also turns Update and
            // SubscribeEvent into no-ops.
            Enabled = false;
            return;
        }
        Initialization();
    }

    public override void Initialization()
    {
        _stealModeManager = Objects.FindObjectOfType<StealModeManager>();
        // Only the master sends the starting texts, because the two text senders do not check for
        // it themselves.
        if (_stealModeManager is not null && IsMaster)
        {
            SetRoundTimeTop(TimeText(_stealModeManager.GetPlayTime()));
            SetRoundTimeMid(TimeText(_stealModeManager.GetCompleteNameTime()));
        }
        SubscribeEvent();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Restores the subscriptions that OnDisable dropped; when they already exist, the
        // subscribed flag makes this do nothing.
        if (currentMode == GameMode.Modes.Steal && _stealModeManager is not null) SubscribeEvent();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnsubscribeEvent();
    }

    public override void SubscribeEvent()
    {
        if (subscribed || _stealModeManager is null) return;
        subscribed = true;
        onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        onOpening ??= () => { if (Mine) OnOpeningTransitionComplete(); };
        onOutro ??= () => { if (Mine) OnLevelOutroComplete(); };
        onModeComplete ??= () => { if (Mine) OnLevelModeComplete(); };
        onNameComplete ??= OnNameComplete;
        onNameErased ??= OnCompleteNameErased;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
        Transition.OnOpeningTransitionComplete += onOpening;
        LevelIntroAndOutro.OnLevelOutroComplete += onOutro;
        ModeManager.OnModeComplete += onModeComplete;
        _stealModeManager.OnPlayerNameComplete += onNameComplete;
        _stealModeManager.OnPlayerNameCompleteErased += onNameErased;
        // A complete name that leaves is handled like an erased one: the top clock returns.
        _stealModeManager.OnPlayerCompleteNameLeft += onNameErased;
        Log.Info("UI Steal Event Subscribed");
    }

    public override void UnsubscribeEvent()
    {
        if (!subscribed || _stealModeManager is null) return;
        subscribed = false;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        Transition.OnOpeningTransitionComplete -= onOpening;
        LevelIntroAndOutro.OnLevelOutroComplete -= onOutro;
        ModeManager.OnModeComplete -= onModeComplete;
        _stealModeManager.OnPlayerNameComplete -= onNameComplete;
        _stealModeManager.OnPlayerNameCompleteErased -= onNameErased;
        _stealModeManager.OnPlayerCompleteNameLeft -= onNameErased;
        Log.Info("UI Steal Event Unsubscribed");
    }

    protected override void Update()
    {
        if (_stealModeManager is null || !IsMaster) return;
        float now = _stealModeManager.GetCurrentTime();
        // The top clock takes precedence, so at most one text is sent per frame.
        if (_updateTopTime) SendTopIfChanged(now);
        else if (_updateMidTime) SendMidIfChanged(now);
    }

    // The clock text only changes once a second; sending it every frame would only repeat it.
    private void SendTopIfChanged(float now)
    {
        // Skips only if the time is unchanged and the label shows the last text made here; a label
        // that differs is sent its text again.
        if (now == lastTopTime && TopText == lastTop) return;
        lastTopTime = now;
        lastTop = TimeText(now);
        SetRoundTimeTop(lastTop);
    }

    private void SendMidIfChanged(float now)
    {
        if (now == lastMidTime && MidText == lastMid) return;
        lastMidTime = now;
        lastMid = TimeText(now);
        SetRoundTimeMid(lastMid);
    }

    /// <summary>The number's plain text: whole seconds without decimals.</summary>
    public static string TimeText(float seconds)
    {
        int whole = (int)seconds;
        // The table is shifted by one: -1 reads entry 0, 90 reads entry 91 and 999 the last, entry
        // 1000. Fractions such as 12.5, and whole numbers outside -1 to 999, are formatted below.
        if (whole == seconds && whole >= -1 && whole < WholeSecondTexts.Length - 1) return WholeSecondTexts[whole + 1];
        return seconds.ToString(CultureInfo.InvariantCulture);
    }

    // The clocks count whole seconds down to -1, so their texts are made once rather than every second.
    private static readonly string[] WholeSecondTexts = MakeWholeSecondTexts(1000);

    private static string[] MakeWholeSecondTexts(int count)
    {
        var texts = new string[count + 1];
        // Entry i holds the text of i - 1, which must match the shift in TimeText.
        for (int i = 0; i < texts.Length; i++) texts[i] = (i - 1).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    public virtual void OnStartOnlineMultiplayer()
    {
        EnableTopTime(true);
        EnableMidTime(false);
        _updateTopTime = true;
        _updateMidTime = false;
        StartCoroutine(DismissTipsAndOpen());
    }

    /// <summary>
    /// The curtain and the transition event both lead to the intro through the same method.
    /// </summary>
    protected override void OnCurtainOpened() => OnOpeningTransitionComplete();

    public virtual void OnOpeningTransitionComplete() => levelIntroOutro?.PlayIntro();

    public virtual void OnNameComplete()
    {
        EnableTopTime(false);
        EnableMidTime(true);
        _updateTopTime = false;
        _updateMidTime = true;
        // Forces a send on the next master Update, even if this countdown begins at the number
        // where the last one stopped.
        lastMidTime = float.NaN;
    }

    public virtual void OnCompleteNameErased()
    {
        EnableTopTime(true);
        EnableMidTime(false);
        _updateTopTime = true;
        _updateMidTime = false;
        lastTopTime = float.NaN;
    }

    public virtual void OnLevelModeComplete()
    {
        // Clearing both flags stops further texts, so the hidden clocks stay as they are during
        // the outro.
        _updateTopTime = false;
        _updateMidTime = false;
        EnableTopTime(false);
        EnableMidTime(false);
        levelIntroOutro?.PlayOutro();
    }

    /// <summary>
    /// The manager is told of the closing only through the callback handed to the delayed curtain.
    /// </summary>
    public virtual void OnLevelOutroComplete() => StartCoroutine(CloseCurtainAfter(ClosingDelay, () => _stealModeManager?.OnClosingTransitionComplete()));

    private void SetRoundTimeTop(string text)
    {
        if (!IsOnline) SetRoundTimeTopRpc(text);
        else NetworkView!.RPC(nameof(SetRoundTimeTopRpc), RpcTarget.AllViaServer, text);
    }

    private void SetRoundTimeMid(string text)
    {
        if (!IsOnline) SetRoundTimeMidRpc(text);
        else NetworkView!.RPC(nameof(SetRoundTimeMidRpc), RpcTarget.AllViaServer, text);
    }

    private void EnableTopTime(bool enable)
    {
        // Unlike the text senders, this checks for the master itself, since the event handlers
        // calling it do not; other clients' calls send nothing.
        if (!IsOnline) EnableTopTimeRPC(enable);
        else if (IsMaster) NetworkView!.RPC(nameof(EnableTopTimeRPC), RpcTarget.AllViaServer, enable);
    }

    private void EnableMidTime(bool enable)
    {
        if (!IsOnline) EnableMidTimeRPC(enable);
        else if (IsMaster) NetworkView!.RPC(nameof(EnableMidTimeRPC), RpcTarget.AllViaServer, enable);
    }

    /// <summary>
    /// Called by name online, so its parameters must match what SetRoundTimeTop passes. A missing
    /// label is ignored.
    /// </summary>
    [NetworkRpc(RpcSender.MasterClient)]
    public void SetRoundTimeTopRpc(string text)
    {
        if (timeTop is not null) timeTop.Text = text;
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void SetRoundTimeMidRpc(string text)
    {
        if (timeMid is not null) timeMid.Text = text;
    }

    /// <summary>
    /// Hides the label's whole object; its text is kept and can still be changed meanwhile.
    /// </summary>
    [NetworkRpc(RpcSender.MasterClient)]
    public void EnableTopTimeRPC(bool enable) => timeTop?.GameObject.SetActive(enable);

    [NetworkRpc(RpcSender.MasterClient)]
    public void EnableMidTimeRPC(bool enable) => timeMid?.GameObject.SetActive(enable);
}
