/*
 * Opens with one item's picture and, once closed, hands over to the summary panel if SetPanel was
 * told that currency came too.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>The picture of the one item a code granted; then the summary when coins or tickets came too.</summary>
public class RedemptionRewardCostumePanel : Behaviour
{
    public UIImage? _img;
    public TweenSet? _anim, _contentAnim;
    public Button? _closeBtn;
    public bool _canShowOtherPanel;
    public RedemptionRewardPanel? summary;
    /// <summary>
    /// Read only when the panel has closed, so they must be set by then, along with the summary.
    /// </summary>
    public int coins, tickets;

    protected override void Awake() => _closeBtn?.OnClick.AddListener(Hide);

    public void SetPanel(string? itemName, bool alsoCurrency)
    {
        _canShowOtherPanel = alsoCurrency;
        // A null name or a picture that cannot be loaded leaves the image as it is.
        if (_img is not null && itemName is not null && Resources.Load<Sprite>(RedemptionRewardPanel.PicturePath + itemName) is { } sprite) _img.Sprite = sprite;
        GameObject.Transform.LocalScale = System.Numerics.Vector3.One;
        GameObject.SetActive(true);
        _anim?.Restart("show");
        _contentAnim?.Restart("showpanel");
        if (_closeBtn is not null) _closeBtn.Interactable = true;
    }

    public void Hide()
    {
        _contentAnim?.Restart("hidepanel");
        // Without a "hide" tween there is no animation to wait for, so the exit step runs at once.
        if (_anim is null || _anim.Get("hide") is null) OnExitAnimDone();
        else _anim.Restart("hide");
    }

    public void OnExitAnimDone()
    {
        GameObject.SetActive(false);
        if (_canShowOtherPanel) summary?.SetPanel(coins, tickets);
    }
}
