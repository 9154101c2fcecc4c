/*
 * Opens the premium unlock popup by restarting two tweens, a white splash and a panel move, and
 * puts both back to their starting state on reset. ShowNotification saves the panel position that
 * ResetNotification restores, so showing comes first.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The popup after the premium pass opens, with the star-ticket bonus when the unlock paid one.</summary>
public sealed class SeasonUnlockNotification : Behaviour
{
    public GameObject? _seasonUnlockNotification;
    public RectTransform? _contentPanel;
    public UIImage? _whiteCover;
    public GameObject? _starTicket;
    public Vector2 _originalPanelPosition;

    public void ShowNotification(bool getStartTicket)
    {
        _starTicket?.SetActive(getStartTicket);
        // Saved before the move tween restarts, so the resting position is kept rather than one
        // from mid-animation.
        if (_contentPanel is not null) _originalPanelPosition = _contentPanel.AnchoredPosition;
        _whiteCover?.GameObject.SetActive(true);
        _seasonUnlockNotification?.SetActive(true);
        _whiteCover?.GetComponent<TweenSet>()?.Restart(RewardNotification.WhiteSplashTween);
        _contentPanel?.GetComponent<TweenSet>()?.Restart(RewardNotification.MovePanelTween);
    }

    public void ResetNotification()
    {
        if (_contentPanel is not null) _contentPanel.AnchoredPosition = _originalPanelPosition;
        // Makes the cover opaque again for the next splash.
        if (_whiteCover is not null) _whiteCover.Color = _whiteCover.Color.WithAlpha(1f);
        _seasonUnlockNotification?.SetActive(false);
    }
}
