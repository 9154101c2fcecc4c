using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>
/// A reward popup: shown when it starts, its close button dead until the "show" animation ends, then closed
/// and destroyed at the end of its exit animation. Without animations the ends are reached at once.
/// </summary>
public class PopupNotification : Behaviour
{
    public string _key = string.Empty;
    public Button? _closeBtn;
    public TweenSet? _anim;

    public string Key => _key;

    /// <summary>Shown and waiting for its close button.</summary>
    public bool IsWaiting { get; private set; }

    private bool closeHooked;

    protected override void Start()
    {
        HookClose();
        ShowNotification();
    }

    /// <summary>The close button closes the popup; hooked once, after the scene has set the button.</summary>
    protected void HookClose()
    {
        if (closeHooked || _closeBtn is null) return;
        closeHooked = true;
        _closeBtn.OnClick.AddListener(HideNotification);
    }

    public virtual void ShowNotification()
    {
        ToggleLayout(true);
        SetCloseActive(false);
        if (!Play("show")) OnShowAnimDone();
    }

    public virtual void HideNotification()
    {
        if (!IsWaiting) return;
        SetCloseActive(false);
        bool exit = Play("exit scale");
        bool hide = Play("hide");
        if (!exit && !hide) OnExitAnimDone();
    }

    public virtual void ToggleLayout(bool isVisible) => GameObject.SetActive(isVisible);

    public virtual void OnShowAnimDone()
    {
        Play("punch");
        SetCloseActive(true);
    }

    public virtual void OnExitAnimDone() => Objects.Destroy(GameObject);

    protected void SetCloseActive(bool active)
    {
        IsWaiting = active;
        if (_closeBtn is not null) _closeBtn.Interactable = active;
    }

    /// <summary>Restarts and plays the animation of that id; false when the popup has none.</summary>
    protected bool Play(string id)
    {
        return _anim is not null && _anim.Restart(id);
    }
}
