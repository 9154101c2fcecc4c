/*
 * Shows one day's state purely through its widgets, keeping no reward data of its own.
 * DailyRewardUI pushes the picture, texts, background, marker and click callback in on each
 * refresh, and IsClaimedShown and IsToday read the state back from the widgets. A widget left
 * unassigned skips its own step.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Daily;

/// <summary>One day's box on the board: picture, day, short text, and the taken marker.</summary>
public sealed class DailyRewardClaimBox : Behaviour
{
    public UIImage? _bakcground;
    public UIImage? _icon;
    public UIText? _dayText;
    public UIText? _shortDescription;
    public Button? _button;
    public GameObject? _claimLayout;
    public Sprite? _tomorrowBackground;
    public Sprite? _todayBackground;

    public void SetView(Sprite? picture, string day, string? shortDesc, int shortDescTxtSize, int iconWidth, int iconHeight)
    {
        if (_icon is not null)
        {
            _icon.Sprite = picture;
            _icon.Enabled = picture is not null;
            // Both sides must be positive; with 0 for either, the icon keeps the size it already
            // has, which may come from the previous refresh.
            if (iconWidth > 0 && iconHeight > 0) RectTransform.Of(_icon.GameObject).SizeDelta = new System.Numerics.Vector2(iconWidth, iconHeight);
        }
        if (_dayText is not null) _dayText.Text = day;
        if (_shortDescription is null) return;
        _shortDescription.Text = shortDesc ?? string.Empty;
        if (shortDescTxtSize > 0) _shortDescription.FontSize = shortDescTxtSize;
    }

    public void SetTodayBackground()
    {
        if (_bakcground is not null) _bakcground.Sprite = _todayBackground;
    }

    public void SetTommorowBackground()
    {
        if (_bakcground is not null) _bakcground.Sprite = _tomorrowBackground;
    }

    public void ToggleClaimedLayout(bool claimed) => _claimLayout?.SetActive(claimed);

    public void SetButtonCallback(Action callback)
    {
        if (_button is null) return;
        // A box is reused across refreshes, so old listeners go first; otherwise one click would
        // run a callback for each earlier refresh.
        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(callback);
    }

    /// <summary>Makes the button non-interactable, whatever the argument.</summary>
    public void ToggleBtnInteractable(bool interactable)
    {
        if (_button is not null) _button.Interactable = false;
    }

    public bool IsClaimedShown => _claimLayout is { ActiveSelf: true };

    public bool IsToday => _bakcground is not null && _bakcground.Sprite == _todayBackground;
}
