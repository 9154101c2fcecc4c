/*
 * Shows an offer's reward text and closes the ads overlay when the notice goes away. Showing and
 * hiding each restart a tween; where none can start, the completion handler is called directly, so
 * the notice still becomes usable or closes. InitComponent has to run first, as it connects the
 * close button and finds the overlay.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>An offer's reward notice; its hide closes the overlay.</summary>
public sealed class AdsNotif : Behaviour
{
    public TweenSet? _anim;
    public Button? _closeBtn;
    public UIText? _rewardDesc;
    private AdsManager? _adsManager;

    public void InitComponent(Ads owner)
    {
        _closeBtn?.OnClick.AddListener(PlayAdsNotifBackwardsAnim);
        _adsManager = Objects.FindObjectOfType<AdsManager>(includeInactive: true);
    }

    public void UpdateRewardDesc(string text)
    {
        if (_rewardDesc is not null) _rewardDesc.Text = text;
    }

    public void PlayAdsNotifAnim()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        if (_anim is null || !_anim.Restart("show")) HandleOnShowCompleted();
    }

    public void PlayAdsNotifBackwardsAnim()
    {
        // Off before the tween starts, so a second press cannot restart the hide.
        EnableAdsNotifBtn(false);
        if (_anim is null) { HandleOnHideCompleted(); return; }
        _anim.Restart("exit scale");
        if (!_anim.Restart("hide")) HandleOnHideCompleted();
    }

    public void PlayAdsNotifPuchAnim() => _anim?.Restart("punch");

    public void HandleOnShowCompleted()
    {
        PlayAdsNotifPuchAnim();
        EnableAdsNotifBtn(true);
        _closeBtn?.Select();
    }

    public void HandleOnHideCompleted()
    {
        GameObject.SetActive(false);
        if (_adsManager is null) return;
        // ToggleLayout does nothing while this flag is false, so it is set first.
        _adsManager.CloseLayoutOnComplete = true;
        _adsManager.ToggleLayout(false);
    }

    public void EnableAdsNotifPanel(bool enable) => GameObject.SetActive(enable);

    public void EnableAdsNotifBtn(bool enable)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = enable;
    }
}
