/*
 * Draws the calendar and reports claims, while DailyReward decides what may be taken. Its
 * initialization event leads to LoadDailyReward, which fills the boxes through SetRewardView, and
 * then the panel opens. The claim button goes to DailyReward, and only a successful claim comes
 * back, through OnRewardClaim, to mark the box and open the notice. The two paths share
 * _claimedRewardIndex and the notice's content, both prepared during the refresh, so a refresh has
 * to come before a claim.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>
/// The daily-reward board: a box per day (the last day in its own larger box), days taken marked, today
/// highlighted, and after a claim a notice with the reward's picture and text. Driven by the calendar's events.
/// </summary>
public sealed class DailyRewardUI : Behaviour
{
    public GameObject? _dailyRewardPanel;
    public TweenSet? _dailyRewardLayout;
    public GameObject? _dailyRewardInputBlocker;
    public GameObject? _dailyRewardNotifPanel;
    public TweenSet? _dailyRewardNotifLayout;
    public GameObject? _dailyRewardNotifInputBlocker;
    public UIImage? _rewardIcon;
    public UIText? _rewardDescription;
    public SpriteCollection _spriteCollection = new();
    public DailyReward? _dailyReward;
    /// <summary>Makes the box of every day but the last under the given parent.</summary>
    public Func<RectTransform, DailyRewardClaimBox>? _boxTemplate;
    public DailyRewardClaimBox? _lastDayRewardBox;
    public RectTransform? _container;
    /// <summary>The control that takes today's reward.</summary>
    public Button? _claimBtn;
    public List<DailyRewardClaimBox> _dailyRewardClaimBox = new();
    /// <summary>
    /// Zero-based day that can be taken now, or -1 for none; SetRewardView sets it during a refresh
    /// and OnRewardClaim clears it.
    /// </summary>
    public int _claimedRewardIndex = -1;
    public bool _updateExistingClaimBox;
    private LayoutAnimation? _layoutAnimation;
    /// <summary>
    /// Boxes made from the template, kept for reuse by later refreshes; the last day's box is not
    /// among them.
    /// </summary>
    private readonly List<DailyRewardClaimBox> dayBoxes = new();

    protected override void Awake() => _layoutAnimation = GetComponent<LayoutAnimation>() ?? GameObject.AddComponent<LayoutAnimation>();

    protected override void OnEnable()
    {
        // The events are static and would keep calling this component after it is disabled, so
        // OnDisable must remove exactly what is added here.
        DailyReward.OnInitializationComplete += OnInitializeComplete;
        DailyReward.OnRewardClaim += OnRewardClaim;
    }

    protected override void OnDisable()
    {
        DailyReward.OnInitializationComplete -= OnInitializeComplete;
        DailyReward.OnRewardClaim -= OnRewardClaim;
    }

    protected override void Start() => _claimBtn?.OnClick.AddListener(OnClaimBtnClick);

    public void OnInitializeComplete()
    {
        if (!this.IsOnCurrentLoop()) return;
        // The boxes are filled before the panel is activated and its tween starts, so the board
        // opens with current content.
        LoadDailyReward();
        _dailyRewardPanel?.SetActive(true);
        _layoutAnimation?.PlayLayoutAnim(_dailyRewardLayout);
    }

    /// <summary>Fills the boxes from the collection in force; the boxes are made once and refreshed after, more made when a newer collection has more days.</summary>
    public void LoadDailyReward()
    {
        var rewards = _dailyReward?.GetCurrentReward()?.GetRewards();
        if (rewards is null || rewards.Count == 0) return;
        int today = DataManager.GetDailyRewardIndex();
        // SetRewardView writes this only for a claimable today, so without the reset an earlier
        // day would keep the claim button enabled.
        _claimedRewardIndex = -1;
        // The last day has its own box, so the template boxes cover one day less: with 7 rewards
        // last is 6, boxes 0 to 5 come from the template and day index 6 uses _lastDayRewardBox.
        int last = rewards.Count - 1;
        while (dayBoxes.Count < last && _boxTemplate is not null && _container is not null) dayBoxes.Add(_boxTemplate(_container));
        _updateExistingClaimBox = true;
        // Rebuilt in day order with the last day's box at the end, because OnRewardClaim looks a
        // box up here by day index.
        _dailyRewardClaimBox.Clear();
        for (int i = 0; i < last && i < dayBoxes.Count; i++) _dailyRewardClaimBox.Add(dayBoxes[i]);
        if (_lastDayRewardBox is not null) _dailyRewardClaimBox.Add(_lastDayRewardBox);
        for (int i = 0; i < rewards.Count; i++)
        {
            var box = i == last ? _lastDayRewardBox : i < dayBoxes.Count ? dayBoxes[i] : null;
            // A day without a box, or a null entry in the calendar, is skipped and the other days
            // are still drawn.
            if (box is null || rewards[i] is not { } reward) continue;
            SetRewardView(reward, box, i, today);
        }
        if (_claimBtn is null) return;
        // The loop above has set the index if today can be taken; otherwise it is still -1 and the
        // button is disabled.
        _claimBtn.Interactable = _claimedRewardIndex >= 0;
        if (_claimBtn.Interactable) _claimBtn.Select();
    }

    /// <summary>
    /// Days are zero-based here and shown from 1. With currentRewardIndex 2, indexes 0 and 1 are
    /// marked taken, 2 gets today's background and 3 onward stay unmarked.
    /// </summary>
    public void SetRewardView(Reward reward, DailyRewardClaimBox box, int rewardIndex, int currentRewardIndex)
    {
        var picture = Picture(reward);
        box.SetView(picture, "Day " + (rewardIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), reward.GetShortDescription(), reward.GetShortDescriptionTxtSize(), reward.GetIconWidth(), reward.GetIconHeight());
        int day = rewardIndex;
        box.SetButtonCallback(() => _dailyReward?.ClaimReward(day));
        box.ToggleBtnInteractable(false);
        if (rewardIndex == currentRewardIndex)
        {
            box.SetTodayBackground();
            if (_dailyReward is not null && _dailyReward.IsRewardClaimable())
            {
                _claimedRewardIndex = rewardIndex;
                box.ToggleClaimedLayout(false);
                // The notice is filled now, while today's reward and picture are at hand;
                // OnRewardClaim only opens it.
                SetRewardNotifView(picture, reward.GetClaimDescription() ?? string.Empty, reward.GetClaimDescriptionTxtSize());
            }
            else
            {
                // Today's index with nothing claimable means the reward was already taken, so the
                // day keeps its highlight and also gets the marker.
                box.ToggleClaimedLayout(true);
            }
            return;
        }
        if (rewardIndex < currentRewardIndex)
        {
            box.SetTommorowBackground();
            box.ToggleClaimedLayout(true);
            return;
        }
        box.SetTommorowBackground();
        box.ToggleClaimedLayout(false);
    }

    public void SetRewardNotifView(Sprite? picture, string description, int descriptionTxtSize)
    {
        if (_rewardIcon is not null)
        {
            _rewardIcon.Sprite = picture;
            _rewardIcon.Enabled = picture is not null;
        }
        if (_rewardDescription is null) return;
        _rewardDescription.Text = description;
        // A size of 0 means none was given, and the text keeps its present font size.
        if (descriptionTxtSize > 0) _rewardDescription.FontSize = descriptionTxtSize;
    }

    public void ToggleRewardPanel(bool visible) => _dailyRewardPanel?.SetActive(visible);

    public void OnRewardClaim()
    {
        if (!this.IsOnCurrentLoop()) return;
        // The index is -1 when no refresh found a claimable day; the notice below opens either
        // way.
        if (_claimedRewardIndex >= 0 && _claimedRewardIndex < _dailyRewardClaimBox.Count)
        {
            var box = _dailyRewardClaimBox[_claimedRewardIndex];
            box.ToggleClaimedLayout(true);
            box.ToggleBtnInteractable(false);
        }
        // Cleared only after the box has been looked up; nothing is left to take until a refresh
        // sets it again.
        _claimedRewardIndex = -1;
        if (_claimBtn is not null) _claimBtn.Interactable = false;
        _dailyRewardNotifPanel?.SetActive(true);
        _layoutAnimation?.PlayLayoutAnim(_dailyRewardNotifLayout);
    }

    /// <summary>
    /// Nothing is marked here: DailyReward may refuse the claim, and the board changes only when
    /// its event arrives.
    /// </summary>
    public void OnClaimBtnClick() => _dailyReward?.AutoClaimDailyReward();

    public void OnDailyRewardCloseBtnClick()
    {
        // The input blocker goes up before the closing tweens start; the panel itself is not
        // deactivated here.
        _dailyRewardInputBlocker?.SetActive(true);
        _layoutAnimation?.PlayLayoutAnimBackwards(_dailyRewardLayout);
    }

    public void OnDailyRewardNotifCloseBtnClick()
    {
        _dailyRewardNotifInputBlocker?.SetActive(true);
        _layoutAnimation?.PlayLayoutAnimBackwards(_dailyRewardNotifLayout);
    }

    /// <summary>The notice is up: Escape closes it before it may leave the screen.</summary>
    public bool IsNoticeOpen => _dailyRewardNotifPanel is { ActiveSelf: true };

    /// <summary>
    /// Avatars, frames, podiums and scoreboards take their pictures from their own storages; the
    /// other types, such as Coin or Emoticon, look the sprite id up in this board's collection.
    /// </summary>
    private Sprite? Picture(Reward reward) => reward.GetRewardType() switch
    {
        RewardType.Avatar => AvatarStorage.Instance.GetSprite(reward.GetSpriteId()),
        RewardType.AvatarFrame => FrameStorage.Instance.GetSprite(reward.GetSpriteId()),
        RewardType.Podium => PillarStorage.Instance.GetSprite(reward.GetSpriteId()),
        RewardType.Scoreboard => ScoreboardStorage.Instance.GetSprite(reward.GetSpriteId()),
        _ => _spriteCollection.GetSprite(reward.GetSpriteId()),
    };
}
