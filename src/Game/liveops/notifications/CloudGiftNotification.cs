using System.Globalization;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// A one-time gift for players the operators listed: decided by the store's answer, granted on close
/// only after the store's once-per-account claim says this account has not had it.
/// </summary>
public abstract class CloudGiftNotification : EventNotification
{
    public UIImage? backgroundImage;
    public TweenSet? _panel;
    private bool qualifies;

    /// <summary>Where gifts are asked; the cloud client's by default.</summary>
    public static IGiftStore Gifts { get; set; } = new FirestoreGiftStore();

    protected abstract GiftCampaign Campaign { get; }

    /// <summary>The player's saved flag for this gift.</summary>
    protected abstract bool Received { get; set; }

    /// <summary>Who the list is asked about: the public id, or the e-mail for the open beta.</summary>
    protected virtual string? Who => DataManager.GetUserId();

    /// <summary>Grants the gift into the record (the save follows).</summary>
    protected abstract void Grant(string now);

    /// <summary>Whether the popup hides itself while the answer is awaited.</summary>
    protected virtual bool HidesWhileAsking => true;

    public bool Qualifies => qualifies;

    public override void ShowNotification()
    {
        if (HidesWhileAsking)
        {
            if (backgroundImage is not null) backgroundImage.Enabled = false;
            _panel?.GameObject.SetActive(false);
        }
        CheckCanShow();
    }

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        if (Received || string.IsNullOrEmpty(Who))
        {
            qualifies = false;
            _canShow = _showOnce;
            InitNotification();
            return;
        }
        string who = Who!;
        Gifts.IsListed(Campaign, who, found => OnAnswer(found, who));
    }

    /// <summary>The list's answer reaches the popup's own handler.</summary>
    protected virtual void OnAnswer(bool found, string who) => CheckUserId(found, who);

    /// <summary>The answer of a list kept by public id: the popup shows only for a listed player.</summary>
    public void CheckUserId(bool isListed, string userId) => Decide(isListed);

    protected void Decide(bool listed)
    {
        if (IsDestroyed) return;
        qualifies = listed;
        Require(listed);
        InitNotification();
    }

    public override void InitNotification()
    {
        if (!_canShow)
        {
            DestroyPanel();
            return;
        }
        if (backgroundImage is not null) backgroundImage.Enabled = true;
        _panel?.GameObject.SetActive(true);
        BeginShow();
    }

    public override void OnShowAnimDone()
    {
        if (_panel is not null && _panel.Get("showpanel") is not null) _panel.Restart("showpanel");
        else Restart(PunchClip);
        EnableClose();
    }

    public override void HideNotification()
    {
        base.HideNotification();
        if (!qualifies || Received) return;
        qualifies = false;
        string giftKey = Campaign.ToString();
        Gifts.ClaimOnce(giftKey, first =>
        {
            // A second device, a lost record or a replayed close all end here with nothing granted.
            if (!first || Received) return;
            string now = TimeManager.UtcNow.ToString(CultureInfo.InvariantCulture);
            Grant(now);
            Received = true;
            SaveManager.SaveData();
        });
    }
}
