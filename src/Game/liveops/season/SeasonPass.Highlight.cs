/*
 * Steps a carousel through _highlightRewardList, showing one season reward's icon, animation and
 * title at a time. Each NextHighlight call shows an entry and starts a timer coroutine that calls
 * NextHighlight again, so the cycle keeps itself going. BuildTrack makes the first call once the
 * tiles exist and the reward icons have finished loading.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

// The carousel of featured costume rewards on the level face.
public sealed partial class SeasonPass
{
    public List<SeasonPassHighlight> _highlightRewardList = new();
    public UIImage? _highlightRewardImage;
    public UIText? _highlightNameText;
    public float _highlightDuration = 3f;
    /// <summary>
    /// Starts one before the list, so the first step lands on entry 0.
    /// </summary>
    private int _highlightIndex = -1;
    private Coroutine? highlightRoutine;

    public int HighlightIndex => _highlightIndex;

    /// <summary>Shows the next entry, wrapping after the last, and schedules the one after it.</summary>
    public void NextHighlight()
    {
        if (highlightRoutine is not null) StopCoroutine(highlightRoutine);
        highlightRoutine = null;
        // An empty list leaves the carousel as it is.
        if (_highlightRewardList.Count == 0) return;
        // With three entries the index runs 0, 1, 2 and then 0 again.
        _highlightIndex = (_highlightIndex + 1) % _highlightRewardList.Count;
        ShowHighlight(_highlightRewardList[_highlightIndex]);
        highlightRoutine = StartCoroutine(WaitNextHighlight());
    }

    private void ShowHighlight(SeasonPassHighlight entry)
    {
        var level = Season()?.RewardList is { } levels && entry.rewardIndex >= 0 && entry.rewardIndex < levels.Count ? levels[entry.rewardIndex] : null;
        var detail = entry.isGoldPass ? level?.CarnivalReward : level?.RegularReward;
        // An entry with no such level or reward leaves the previous picture up for its turn; the
        // timer still runs.
        if (detail is null) return;
        if (_highlightRewardImage is not null)
        {
            var icon = SeasonPassRewardSpriteProvider.GetRewardSprite(detail.RewardType);
            _highlightRewardImage.Sprite = icon;
            _highlightRewardImage.Enabled = icon is not null;
            if (_highlightRewardImage.GetComponent<Animator>() is { } animator)
            {
                string itemId = RewardString.ItemId(detail.RewardType);
                animator.Enabled = true;
                animator.Controller = CostumeStorage.Instance.GetCostumeAnimator(RewardString.CostumeCharacter(itemId), itemId, CostumeStorage.AnimatorType.Costume);
            }
        }
        if (_highlightNameText is not null) _highlightNameText.Text = detail.Title ?? string.Empty;
    }

    private IEnumerator WaitNextHighlight()
    {
        yield return new WaitForSeconds(_highlightDuration);
        // Cleared first, so NextHighlight does not stop the coroutine it is being called from.
        highlightRoutine = null;
        NextHighlight();
    }
}
