/*
 * Draws one mission row and carries out its claim. Bind wires the button and stores the owner's
 * callbacks, SetMissionUI fills the row and keeps the target and pay in fields, and
 * UpdateMissionCount refreshes progress alone from the stored target. ClaimMissionReward then uses
 * the stored pay and the popup handed to SetMissionUI, so both Bind and SetMissionUI have to come
 * before a claim.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One mission row: title, count against the target, what it pays, and its claim button.</summary>
public sealed class SeasonPassMission : Behaviour
{
    public UIText? _missionTitleText;
    public UIText? _missionCountText;
    public UIText? _rewardExpAmountText;
    public UIText? _rewardTokenAmountText;
    public UIImage? _background;
    public Button? _claimRewardButton;
    public GameObject? _claimedCover;
    public Color _bgDefault = Color.White;
    public Color _bgClaimable = Color.White;
    public int _targetCount;
    public int _rewardExpAmount;
    public int _rewardTokenAmount;
    public MissionRewardNotification? _rewardNotif;

    // One binding at a time: binding again after a renewal replaces the handlers, so one click claims once.
    private Action? onClaimReward;
    private Action? onClaimComplete;
    private Action? onWaiting;
    private Action? onClick;

    public void Bind(Action onClick, Action onClaimReward, Action onClaimComplete, Action onWaiting)
    {
        // Runs before the field is overwritten, since the old delegate is needed to take its
        // listener off; otherwise a second Bind would leave two handlers on one button.
        if (_claimRewardButton is not null && this.onClick is not null) _claimRewardButton.OnClick.RemoveListener(this.onClick);
        this.onClick = onClick;
        this.onClaimReward = onClaimReward;
        this.onClaimComplete = onClaimComplete;
        this.onWaiting = onWaiting;
        _claimRewardButton?.OnClick.AddListener(onClick);
    }

    public void SetMissionUI(string missionTitle, int clearedCount, int targetCount, int rewardExpAmount, int rewardTokenAmount, bool isClaimed, MissionRewardNotification? missionRewardNotif)
    {
        _rewardNotif = missionRewardNotif;
        _claimedCover?.SetActive(isClaimed);
        if (isClaimed) _claimRewardButton?.GameObject.SetActive(false);
        // Stored before UpdateMissionCount is called below, which compares and prints against this
        // field rather than taking the target as an argument.
        _targetCount = targetCount;
        _rewardExpAmount = rewardExpAmount;
        _rewardTokenAmount = rewardTokenAmount;
        if (_missionTitleText is not null) _missionTitleText.Text = missionTitle;
        if (_rewardExpAmountText is not null) _rewardExpAmountText.Text = rewardExpAmount.ToString(CultureInfo.InvariantCulture);
        if (_rewardTokenAmountText is not null) _rewardTokenAmountText.Text = rewardTokenAmount.ToString(CultureInfo.InvariantCulture);
        if (_background is not null) _background.Color = _bgDefault;
        UpdateMissionCount(clearedCount, isClaimed);
    }

    public void UpdateMissionCount(int clearedCount, bool claimed)
    {
        int shown = clearedCount;
        // With a target of 5, a count of 3 prints "3 / 5" with no button, while 7 is capped and
        // prints "5 / 5". A target of 0 counts as complete at once.
        if (clearedCount < _targetCount)
        {
            _claimRewardButton?.GameObject.SetActive(false);
            _claimedCover?.SetActive(false);
            if (_background is not null) _background.Color = _bgDefault;
        }
        else
        {
            shown = _targetCount;
            _claimRewardButton?.GameObject.SetActive(!claimed);
            _claimedCover?.SetActive(claimed);
            // A claimed row keeps the colour it has, which SetMissionUI has just set to the
            // default before calling here.
            if (!claimed && _background is not null) _background.Color = _bgClaimable;
        }
        if (_missionCountText is not null)
            _missionCountText.Text = shown.ToString(CultureInfo.InvariantCulture) + " / " + _targetCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Claims this row's mission: the credited amounts go to the popup, the entry is marked, the group's pay is added.</summary>
    public void ClaimMissionReward(int creditedExp)
    {
        // The owner's callbacks bracket the claim: onWaiting comes before any change,
        // onClaimReward before the pay is added, and onClaimComplete after tokens and experience
        // are in.
        onWaiting?.Invoke();
        // The popup counts the experience passed in by the caller, whereas the season pass below
        // receives the row's own _rewardExpAmount.
        _rewardNotif?.AddRewardCount(creditedExp, _rewardTokenAmount);
        onClaimReward?.Invoke();
        _claimedCover?.SetActive(true);
        if (_background is not null) _background.Color = _bgDefault;
        _claimRewardButton?.GameObject.SetActive(false);
        Core.DataManager.AddSeasonPassToken(_rewardTokenAmount);
        Core.DataManager.AddSeasonPassExp(_rewardExpAmount);
        onClaimComplete?.Invoke();
    }
}
