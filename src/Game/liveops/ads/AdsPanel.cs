using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>An offer's card: the reward text, Watch and Close.</summary>
public sealed class AdsPanel : Behaviour
{
    public TweenSet? _anim;
    public Button? _showBtn;
    public Button? _closeBtn;
    public UIText? _rewardDesc;
    private AdsManager? _adsManager;
    private Ads? offer;

    public Button? ShowBtn => _showBtn;

    /// <summary>The hide has finished since the last show.</summary>
    public bool IsHidden { get; private set; } = true;

    public void InitComponent(Ads owner)
    {
        offer = owner;
        _showBtn?.OnClick.AddListener(owner.ShowAd);
        _closeBtn?.OnClick.AddListener(owner.CloseAd);
        _adsManager = Objects.FindObjectOfType<AdsManager>(includeInactive: true);
    }

    public void UpdateRewardDesc(string text)
    {
        if (_rewardDesc is not null) _rewardDesc.Text = text;
    }

    public void PlayAdsPanelAnim()
    {
        _adsManager?.ToggleLayout(true);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        IsHidden = false;
        if (_anim is null || !_anim.Restart("show")) HandleOnShowCompleted();
    }

    public void PlayAdsPanelBackwardsAnim()
    {
        EnableAdsBtn(false);
        if (_anim is null) { HandleOnHideCompleted(); return; }
        _anim.Restart("exit scale");
        if (!_anim.Restart("hide")) HandleOnHideCompleted();
    }

    public void PlayAdsPanelPuchAnim() => _anim?.Restart("punch");

    public void HandleOnShowCompleted()
    {
        PlayAdsPanelPuchAnim();
        EnableAdsBtn(true);
        // Keys and pads land on the card: Watch when it may be pressed, else No Thanks.
        (_showBtn is { Interactable: true } ? _showBtn : _closeBtn)?.Select();
    }

    public void HandleOnHideCompleted()
    {
        GameObject.SetActive(false);
        IsHidden = true;
        _adsManager?.ToggleLayout(false);
    }

    public void EnableAdsPanel(bool enable) => GameObject.SetActive(enable);

    /// <summary>Both buttons; the offer then narrows Watch to what its limits allow.</summary>
    public void EnableAdsBtn(bool enable)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = enable;
        if (_showBtn is not null) _showBtn.Interactable = enable && (offer?.CanWatch() ?? true);
    }
}
