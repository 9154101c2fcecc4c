/*
 * Shows one event mission and carries out its claim. SetMissionUI fills the row and stores target
 * and amounts; Bind attaches the panel's three callbacks. UpdateMissionCount then redraws progress
 * from those stored values, so it needs SetMissionUI first. ClaimMissionReward uses the stored
 * amounts to pay the player, but leaves checking and saving to the panel.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>One event mission row: title, count against the target, the points and currency it pays, its claim button.</summary>
public sealed class EventMissionComponent : Behaviour
{
    public UIText? _missionTitleText;
    public UIText? _missionCountText;
    public UIText? _rewardPointAmountText;
    public UIText? _rewardEventCurrencyAmountText;
    public UIImage? _background;
    public Button? _claimRewardButton;
    public GameObject? _claimedCover;
    public Color _bgDefault = Color.White;
    public Color _bgClaimable = Color.White;
    public EventRewardNotification? _rewardNotif;
    public int _targetCount;
    public int _eventPointAmount;
    public int _eventCurrencyAmount;

    // Binding again replaces the handlers, so one click claims once.
    private Action? onClaimReward;
    /// <summary>
    /// Runs last in a claim, once the points and currency have been added.
    /// </summary>
    private Action? onClaimComplete;
    private Action? onClick;

    public void Bind(Action onClick, Action onClaimReward, Action onClaimComplete)
    {
        // The earlier delegate is kept in a field because removal needs that same one; on the
        // first binding there is none to remove.
        if (_claimRewardButton is not null && this.onClick is not null) _claimRewardButton.OnClick.RemoveListener(this.onClick);
        this.onClick = onClick;
        this.onClaimReward = onClaimReward;
        this.onClaimComplete = onClaimComplete;
        _claimRewardButton?.OnClick.AddListener(onClick);
    }

    public void SetMissionUI(string missionTitle, int clearedCount, int targetCount, int eventPointAmount, int eventCurrencyAmount, bool isClaimed, EventRewardNotification? missionRewardNotif)
    {
        _rewardNotif = missionRewardNotif;
        _claimedCover?.SetActive(isClaimed);
        if (isClaimed) _claimRewardButton?.GameObject.SetActive(false);
        _targetCount = targetCount;
        _eventPointAmount = eventPointAmount;
        _eventCurrencyAmount = eventCurrencyAmount;
        if (_missionTitleText is not null) _missionTitleText.Text = missionTitle;
        if (_rewardPointAmountText is not null) _rewardPointAmountText.Text = eventPointAmount.ToString(CultureInfo.InvariantCulture);
        if (_rewardEventCurrencyAmountText is not null) _rewardEventCurrencyAmountText.Text = eventCurrencyAmount.ToString(CultureInfo.InvariantCulture);
        if (_background is not null) _background.Color = _bgDefault;
        // Comes last because it reads the target stored above; it also settles the cover, button
        // and background for the current count.
        UpdateMissionCount(clearedCount, isClaimed);
    }

    public void UpdateMissionCount(int clearedCount, bool claimed)
    {
        // The shown count stops at the target, so 7 of 5 reads "5 / 5". Completion uses the
        // uncapped count, and a target of 0 is complete from the start.
        int shown = Math.Min(clearedCount, _targetCount);
        bool complete = clearedCount >= _targetCount;
        _claimRewardButton?.GameObject.SetActive(complete && !claimed);
        _claimedCover?.SetActive(complete && claimed);
        if (_background is not null) _background.Color = complete && !claimed ? _bgClaimable : _bgDefault;
        if (_missionCountText is not null)
            _missionCountText.Text = shown.ToString(CultureInfo.InvariantCulture) + " / " + _targetCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Claims this row's mission: both amounts go to the popup, the entry is marked, points and currency are added.</summary>
    public void ClaimMissionReward()
    {
        // No check is made here: callers ask IsMissionClaimable first, or the amounts would be
        // paid again. Without a popup the claim still goes through.
        _rewardNotif?.AddRewardTypeList(EventRewardSpriteProvider.EventPoint, _eventPointAmount, "Event Point");
        _rewardNotif?.AddRewardTypeList(EventRewardSpriteProvider.EventCurrency, _eventCurrencyAmount, EventMission.Event()?.EventCurrency ?? string.Empty);
        // Marks the entry as claimed before anything is paid.
        onClaimReward?.Invoke();
        _claimedCover?.SetActive(true);
        if (_background is not null) _background.Color = _bgDefault;
        _claimRewardButton?.GameObject.SetActive(false);
        DataManager.AddEventPoint(_eventPointAmount);
        DataManager.AddEventCurrency(_eventCurrencyAmount);
        // The refresh must follow both additions, because it draws the new totals and the new
        // points may reach another milestone.
        onClaimComplete?.Invoke();
    }
}
