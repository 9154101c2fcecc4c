using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// One start-up popup: decides whether it applies now (its own condition and the player's record for
/// its key), shows with its entry tween, waits for its close button and hands over to the next popup.
/// </summary>
public class EventNotification : Behaviour
{
    public const string ShowClip = "show";
    public const string PunchClip = "punch";
    public const string ExitScaleClip = "exit scale";
    public const string HideClip = "hide";

    public string _key = string.Empty;
    public Button? _cancelBtn;
    public Toggle? _hideForTodayToggle;
    public TweenSet? _anim;
    public EventNotificationManager? _manager;
    protected bool _canShow = true;
    public bool _onlyShowOnce;
    protected bool _showOnce;
    private bool destroyed;

    public bool CanShow => _canShow;

    public Toggle? HideForTodayToggle => _hideForTodayToggle;

    /// <summary>True once the popup became visible in this showing.</summary>
    public bool WasShown { get; private set; }

    protected override void Awake()
    {
        _anim ??= GetComponent<TweenSet>();
        _manager ??= Objects.FindObjectOfType<EventNotificationManager>();
    }

    protected override void Start() => _cancelBtn?.OnClick.AddListener(OnCancelButtonClicked);

    public virtual void ShowNotification()
    {
        CheckCanShow();
        InitNotification();
    }

    public virtual void InitNotification()
    {
        if (!_canShow)
        {
            DestroyPanel();
            return;
        }
        BeginShow();
    }

    /// <summary>The visible half of showing: the toggle reflects today's record, the entry tween plays.</summary>
    protected void BeginShow()
    {
        WasShown = true;
        if (_hideForTodayToggle is not null)
        {
            DataManager.GetNotificationData(_key, out bool canShowToday);
            _hideForTodayToggle.SetIsOnWithoutNotify(!canShowToday);
        }
        if (_cancelBtn is not null) _cancelBtn.Interactable = false;
        if (!Restart(ShowClip)) OnShowAnimDone();
    }

    public virtual void ShowNotificationOnce()
    {
        _showOnce = true;
        ShowNotification();
    }

    public virtual void HideNotification()
    {
        CheckOnlyShowOnce();
        if (_cancelBtn is not null) _cancelBtn.Interactable = false;
        bool exit = Restart(ExitScaleClip);
        if (!(Restart(HideClip) || exit)) OnExitAnimDone();
    }

    public virtual void CheckCanShow()
    {
        DataManager.GetNotificationData(_key, out bool canShowToday);
        _canShow = _showOnce || (canShowToday && _canShow);
    }

    /// <summary>Adds one condition the way every popup does: on demand it always holds.</summary>
    protected void Require(bool condition) => _canShow = _showOnce || (_canShow && condition);

    public virtual string GetKey() => _key;

    public virtual void OnShowAnimDone()
    {
        Restart(PunchClip);
        EnableClose();
    }

    /// <summary>The close button wakes and takes the keyboard: Enter or A closes the popup.</summary>
    protected void EnableClose()
    {
        if (_cancelBtn is null) return;
        _cancelBtn.Interactable = true;
        EventSystem.Current?.SetSelectedGameObject(_cancelBtn.GameObject);
    }

    public virtual void OnExitAnimDone() => DestroyPanel();

    public void OnCancelButtonClicked()
    {
        if (destroyed) return;
        HideNotification();
        CheckToggle();
    }

    public void CheckToggle()
    {
        if (_hideForTodayToggle is null) return;
        // A show-once popup stays closed for good, whatever its box says.
        if (DataManager.FindNotificationData(_key)?.OnlyShowOnce == true) return;
        DataManager.UpdateNotificationList(_key, !_hideForTodayToggle.IsOn, false);
    }

    public void CheckOnlyShowOnce()
    {
        if (!_onlyShowOnce) return;
        DataManager.UpdateNotificationList(_key, false, true);
        SaveManager.SaveData();
    }

    public void DestroyPanel()
    {
        // Each popup hands over exactly once, however many tweens or clicks end it.
        if (destroyed) return;
        destroyed = true;
        if (_manager is not null)
        {
            if (_showOnce) _manager.CloseNotification();
            else _manager.ShowNextNotification();
        }
        Objects.Destroy(GameObject);
    }

    /// <summary>Ends this showing as not applying: the decision failed.</summary>
    internal void Skip()
    {
        _canShow = false;
        DestroyPanel();
    }

    /// <summary>Plays a clip from its start; false when there is no such clip.</summary>
    protected bool Restart(string id) => _anim?.Restart(id) == true;
}
