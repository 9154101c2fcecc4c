/*
 * Adds up the experience and tokens of claimed missions and shows both sums in one popup.
 * AddRewardCount is called per claim, then ShowNotification writes the texts and starts the
 * tweens. The sums stay until ResetNotification, so claims added after a showing join the earlier
 * ones.
 */
using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The popup that sums up claimed missions: the experience and tokens actually credited since the last reset.</summary>
public sealed class MissionRewardNotification : Behaviour
{
    public const string BuffSuffix = " (+50%)";

    public GameObject? _missionRewardNotification;
    public RectTransform? _contentPanel;
    public UIImage? _whiteCover;
    public UIText? _expAmountText;
    public UIText? _tokenAmountText;
    public Vector2 _originalPanelPosition;
    private int _expCount;
    private int _tokenCount;

    public int ExpCount => _expCount;

    public int TokenCount => _tokenCount;

    /// <summary>Adds what one claim credited; the experience already holds the season buff.</summary>
    public void AddRewardCount(int addExp, int addToken)
    {
        _expCount += addExp;
        _tokenCount += addToken;
    }

    /// <summary>Shows the totals; showing again shows the same numbers.</summary>
    public void ShowNotification()
    {
        // Stays closed only when neither sum is positive: 0 experience with 20 tokens still opens
        // and shows both.
        if (_expCount <= 0 && _tokenCount <= 0) return;
        string exp = _expCount.ToString(CultureInfo.InvariantCulture);
        // The suffix is a label and multiplies nothing: a sum of 150 reads "150 (+50%)".
        if (_expAmountText is not null) _expAmountText.Text = AppFlags.BuffEXPSeasonPassActive ? exp + BuffSuffix : exp;
        if (_tokenAmountText is not null) _tokenAmountText.Text = _tokenCount.ToString(CultureInfo.InvariantCulture);
        // Noted before the move tween starts, so that the reset can put the panel back.
        if (_contentPanel is not null) _originalPanelPosition = _contentPanel.AnchoredPosition;
        _whiteCover?.GameObject.SetActive(true);
        _missionRewardNotification?.SetActive(true);
        _whiteCover?.GetComponent<TweenSet>()?.Restart(RewardNotification.WhiteSplashTween);
        _contentPanel?.GetComponent<TweenSet>()?.Restart(RewardNotification.MovePanelTween);
    }

    public void ResetNotification()
    {
        _expCount = 0;
        _tokenCount = 0;
        if (_contentPanel is not null) _contentPanel.AnchoredPosition = _originalPanelPosition;
        if (_whiteCover is not null) _whiteCover.Color = _whiteCover.Color.WithAlpha(1f);
        _missionRewardNotification?.SetActive(false);
    }
}
