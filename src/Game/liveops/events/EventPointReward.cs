/*
 * Drives one milestone tile through three steps: SetRewardUIData binds it to an index in the
 * event's milestone list and fills in icon, title and threshold, UpdateRewardUI paints its state
 * from the player's record, and ClaimReward pays out and sets the claimed flag. The index ties
 * them together, since the same number picks the milestone and its slot in the player's claimed
 * list. Binding has to come first: until then Milestone is null and UpdateRewardUI leaves the tile
 * locked.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>One milestone tile of the event: its reward, its point threshold, claimed once the points reach it.</summary>
public sealed class EventPointReward : Behaviour
{
    public UIImage? _rewardBackground;
    public UIImage? _itemRewardImage;
    public Button? _claimRewardButton;
    public GameObject? _claimedCover;
    public UIText? _expMilestoneText;
    public UIText? _titleText;
    public Color _backgroundDefault = Color.White;
    public Color _backgroundCanClaim = Color.White;
    public int _rewardIndex;
    public EventRewardNotification? _rewardNotif;

    public EventPointRewardData? Milestone { get; private set; }

    public int Threshold { get; private set; }

    public void SetRewardUIData(int rewardIndex, EventRewardNotification? rewardNotif)
    {
        _rewardIndex = rewardIndex;
        _rewardNotif = rewardNotif;
        var milestones = EventMission.Event()?.EventPointReward;
        // With no milestone list, or an index past its end, Milestone and Threshold keep their
        // earlier values; on a fresh tile that is null and 0, which UpdateRewardUI draws as
        // locked.
        if (milestones is null || rewardIndex >= milestones.Count) return;
        Milestone = milestones[rewardIndex];
        Threshold = EventMission.Threshold(milestones, rewardIndex);
        if (_itemRewardImage is not null)
        {
            var icon = EventRewardSpriteProvider.GetRewardSprite(Milestone.Type);
            _itemRewardImage.Sprite = icon;
            _itemRewardImage.Enabled = icon is not null;
        }
        if (_titleText is not null) _titleText.Text = Milestone.Title ?? string.Empty;
        if (_expMilestoneText is not null) _expMilestoneText.Text = Threshold.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateRewardUI()
    {
        // The locked look is restored first, so a redraw keeps nothing of the previous state and
        // the branches below only add to it.
        if (_claimRewardButton is not null) _claimRewardButton.Interactable = false;
        _claimedCover?.SetActive(false);
        if (_rewardBackground is not null) _rewardBackground.Color = _backgroundDefault;
        // With a threshold of 300, 299 points stop here and 300 go on to the claimed check.
        if (DataManager.GetPlayerData().EventPoint < Threshold || Milestone is null) return;
        if (EventMission.IsMilestoneClaimed(_rewardIndex))
        {
            _claimedCover?.SetActive(true);
            return;
        }
        if (_claimRewardButton is not null) _claimRewardButton.Interactable = true;
        if (_rewardBackground is not null) _rewardBackground.Color = _backgroundCanClaim;
    }

    /// <summary>Grants the milestone and marks it claimed, in memory; a kind no track grants is refused and stays unclaimed.</summary>
    public bool ClaimReward(string? rewardType, int amount, string? rewardTitles)
    {
        var claimed = DataManager.GetPlayerData().EventPointRewardClaimed;
        // A missing list or slot refuses before the grant, so nothing is paid that could not then
        // be marked as claimed.
        if (claimed is null || _rewardIndex < 0 || _rewardIndex >= claimed.Count) return false;
        if (!RewardGrant.TryGrant(rewardType, amount, eventTrack: true, out int credited)) return false;
        GameAnalytics.LogEvent("EVENT_CLAIM_EVENT_REWARD", "EVENT_ID", DataManager.GetCurrentEventID());
        claimed[_rewardIndex] = true;
        if (_claimRewardButton is not null) _claimRewardButton.Interactable = false;
        _claimedCover?.SetActive(true);
        if (_rewardBackground is not null) _rewardBackground.Color = _backgroundDefault;
        // The popup gets the amount TryGrant reports as credited, not the amount asked for.
        _rewardNotif?.AddRewardTypeList(rewardType!, credited, rewardTitles ?? string.Empty);
        return true;
    }
}
