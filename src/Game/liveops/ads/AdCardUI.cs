using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>The full-screen card of the ads stand-in while one of the menu's ads plays: its title, the countdown, then Close.</summary>
public sealed class AdCardUI : Behaviour
{
    public GameObject? _card;
    public UIText? _countdown;
    public Button? _closeBtn;
    private int shownSeconds = -1;

    protected override void Start() => _closeBtn?.OnClick.AddListener(OnCloseBtnClick);

    protected override void Update()
    {
        var ad = GAdMobAds.Instance.Service.CurrentAd;
        bool showing = ad is not null && ad.Placement != AdPlacement.DoubleMatchCoins;
        if (_card is not null && _card.ActiveSelf != showing) _card.SetActive(showing);
        if (!showing)
        {
            shownSeconds = -1;
            return;
        }
        int left = ad!.SecondsLeft(TimeManager.UtcNow);
        if (left == shownSeconds) return;
        shownSeconds = left;
        if (_countdown is not null) _countdown.Text = left > 0 ? left.ToString(CultureInfo.InvariantCulture) : "Close";
        if (_closeBtn is not null) _closeBtn.Interactable = left == 0;
    }

    public void OnCloseBtnClick() => GAdMobAds.Instance.Service.Close();

    // Leaving the menu with the card up counts as not watched, so the offer still hears exactly once.
    protected override void OnDisable()
    {
        var service = GAdMobAds.Instance.Service;
        if (service.CurrentAd is { } ad && ad.Placement != AdPlacement.DoubleMatchCoins) service.Abandon();
    }
}
