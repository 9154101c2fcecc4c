/*
 * PlayPanelAnim opens the panel with its close button locked, and OnShowAnimDone unlocks it.
 * ClosePanel locks it again, starts the exit tweens and has LevelRankManager credit the reward
 * without waiting for them; OnExitAnimDone then hides the panel and layout. Where a tween is
 * missing, the matching end step is called directly, so the panel works without animation.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>The reward panel of the results scene: shows the match's coins and experience; closing it credits them.</summary>
public sealed class GameRankReward : Behaviour
{
    public GameObject? _layout;
    public GameObject? _panel;
    public TweenSet? _anim;
    public Button? _closeBtn;
    public UIText? _expDesc;
    public UIText? _coinDesc;
    public GameObject? _buffDoubleNotif;
    public LevelRankManager? _levelRankManager;

    protected override void Awake() => _levelRankManager = Objects.FindObjectOfType<LevelRankManager>(includeInactive: true);

    protected override void Start() => _closeBtn?.OnClick.AddListener(ClosePanel);

    public void PlayPanelAnim()
    {
        _buffDoubleNotif?.SetActive(GameManagerRemake.BuffDoubleRewardActive);
        ToggleLayout(true);
        if (_panel is { ActiveSelf: false }) TogglePanel(true);
        ToggleButtons(false);
        // If "show" cannot start, the end step runs now; otherwise the close button would stay
        // locked.
        if (_anim is null || !_anim.Restart("show")) OnShowAnimDone();
    }

    public void OnShowAnimDone()
    {
        _anim?.Restart("punch");
        ToggleButtons(true);
    }

    public void ClosePanel()
    {
        // A locked button means a tween is still running or the panel is already closing, so a
        // repeated close is ignored.
        if (_closeBtn is { Interactable: false }) return;
        PlayPanelBackwardsAnim();
        LevelRankManager.CanPlayCurrencyAnim = true;
        // Looked up again in case Awake found no manager.
        _levelRankManager ??= Objects.FindObjectOfType<LevelRankManager>(includeInactive: true);
        _levelRankManager?.SavePlayerRewardData();
    }

    public void OnExitAnimDone()
    {
        TogglePanel(false);
        ToggleLayout(false);
    }

    /// <summary>
    /// The coin amount already includes the bonus: 120 with a bonus of 20 reads "100 (+20 bonus)",
    /// and with no bonus just "120".
    /// </summary>
    public void UpdateCoinRewardDescription(int coin, int bonus)
    {
        if (_coinDesc is not null) _coinDesc.Text = Line(coin, bonus);
    }

    public void UpdateExpRewardDescription(int exp, int bonus)
    {
        if (_expDesc is not null) _expDesc.Text = Line(exp, bonus);
    }

    /// <summary>The amount alone, or the amount without its bonus followed by the bonus.</summary>
    public static string Line(int amount, int bonus)
        => bonus <= 0
            ? amount.ToString(CultureInfo.InvariantCulture)
            : (amount - bonus).ToString(CultureInfo.InvariantCulture) + " (+" + bonus.ToString(CultureInfo.InvariantCulture) + " bonus)";

    public void PlayPanelBackwardsAnim()
    {
        ToggleButtons(false);
        if (_anim is null)
        {
            OnExitAnimDone();
            return;
        }
        _anim.Restart("exit scale");
        // Only "hide" decides whether the end step must be called by hand; the result of the scale
        // tween is ignored.
        if (!_anim.Restart("hide")) OnExitAnimDone();
    }

    public void PlayPanelPuchAnim() => _anim?.Restart("punch");

    public void ToggleLayout(bool on) => _layout?.SetActive(on);

    public void TogglePanel(bool on) => _panel?.SetActive(on);

    public void ToggleButtons(bool on)
    {
        if (_closeBtn is not null) _closeBtn.Interactable = on;
    }
}
