/*
 * Shows one reward of a level on either the free or the premium track, chosen by _isGoldPass, and
 * grants it. SetRewardUIData looks up the reward and fills the static parts, then UpdateRewardUI
 * works out from the player's level, pass ownership and claim flags whether it is locked,
 * claimable or claimed. ClaimReward grants the reward, sets the flag and updates the tile
 * directly. All three depend on _rewardIndex, so SetRewardUIData goes first.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One reward tile of the level track: a level's free or premium reward, claimed once.</summary>
public sealed class SeasonPassReward : Behaviour
{
    public UIImage? _rewardBackground;
    public UIImage? _itemRewardImage;
    public UIText? _titleText;
    public UIText? _amountText;
    public Button? _claimRewardButton;
    public GameObject? _claimedCover;
    public bool _isGoldPass;
    public GameObject? _goldPassLock;
    public Color _backgroundDefault = Color.White;
    public Color _backgroundCanClaim = Color.White;
    public int _rewardIndex;
    public SeasonPassRewardNotification? _rewardNotif;

    public event Action? OnWaiting;

    public SeasonPassRewardDetailData? Detail { get; private set; }

    public void SetRewardUIData(int rewardIndex, SeasonPassRewardNotification? rewardNotif)
    {
        _rewardIndex = rewardIndex;
        _rewardNotif = rewardNotif;
        var level = SeasonPass.Season()?.RewardList?[rewardIndex];
        // Stays null when the season, the level or this track's reward is missing; UpdateRewardUI
        // then keeps the button disabled.
        Detail = _isGoldPass ? level?.CarnivalReward : level?.RegularReward;
        if (Detail is null) return;
        if (_itemRewardImage is not null)
        {
            var icon = SeasonPassRewardSpriteProvider.GetRewardSprite(Detail.RewardType);
            _itemRewardImage.Sprite = icon;
            _itemRewardImage.Enabled = icon is not null;
        }
        if (_titleText is not null) _titleText.Text = Detail.Title ?? string.Empty;
        if (_amountText is not null)
        {
            _amountText.Text = Detail.Amount.ToString(CultureInfo.InvariantCulture);
            // A single item shows no number: an amount of 1 hides the text, 5 shows "5".
            _amountText.GameObject.SetActive(Detail.Amount > 1);
        }
    }

    public void UpdateRewardUI()
    {
        var player = DataManager.GetPlayerData();
        int level = player.SeasonPassPlayerLevel;
        var flags = SeasonPass.ClaimFlags(_rewardIndex);
        bool locked = _isGoldPass && !SeasonPass.IsPremiumOwned();
        // Indexes start at 0 and levels at 1, so the tile with index 0 needs player level 1 and
        // index 9 needs level 10.
        bool reached = level >= _rewardIndex + 1;
        bool claimed = flags is not null && (_isGoldPass ? flags.CarnivalRewardClaimed : flags.RegularRewardClaimed);
        bool canClaim = !locked && reached && !claimed && Detail is not null;
        _goldPassLock?.SetActive(locked);
        if (_claimRewardButton is not null) _claimRewardButton.Interactable = canClaim;
        _claimedCover?.SetActive(!locked && reached && claimed);
        if (_rewardBackground is not null) _rewardBackground.Color = canClaim ? _backgroundCanClaim : _backgroundDefault;
    }

    /// <summary>
    /// Grants the reward and sets this track's claim flag of the level, in memory; a kind no track grants is
    /// refused and leaves the level unclaimed. The caller saves.
    /// </summary>
    public bool ClaimReward(string? rewardType, int amount, string? rewardTitles)
    {
        OnWaiting?.Invoke();
        var flags = SeasonPass.ClaimFlags(_rewardIndex);
        // Checked before granting, so nothing is paid out when there is no flag object to record
        // the claim in. OnWaiting has already been raised by then, on refused claims too.
        if (flags is null) return false;
        // The flag is set only after the grant succeeds, so a refused kind can still be claimed
        // later.
        if (!RewardGrant.TryGrant(rewardType, amount, eventTrack: false, out int credited)) return false;
        GameAnalytics.LogEvent("EVENT_CLAIM_SEASONPASS_REWARD", "SEASONPASS_ID", DataManager.GetCurrentSeasonPassID());
        if (_isGoldPass) flags.CarnivalRewardClaimed = true;
        else flags.RegularRewardClaimed = true;
        if (_claimRewardButton is not null) _claimRewardButton.Interactable = false;
        _claimedCover?.SetActive(true);
        if (_rewardBackground is not null) _rewardBackground.Color = _backgroundDefault;
        // The popup gets the credited amount reported by the grant, which need not equal the
        // requested one.
        _rewardNotif?.AddRewardTypeList(rewardType!, credited, rewardTitles ?? string.Empty);
        return true;
    }
}
