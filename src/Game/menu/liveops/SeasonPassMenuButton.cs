using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.Menu;

/// <summary>
/// The menu's season-pass button: the player's season level and experience bar, the badge while a reward or a
/// mission waits to be claimed, and the end-of-season notice in the season's last week.
/// </summary>
public sealed class SeasonPassMenuButton : Behaviour
{
    /// <summary>Within this many whole days of the end the notice shows; from <see cref="HideNoticeDays"/> on it hides.</summary>
    public const int ShowNoticeDays = 6;
    public const int HideNoticeDays = 8;

    public GameObject? _seasonPassButtonMenu;
    public GameObject? _levelGroup;
    public UIText? _playerLevelMenu;
    public UIText? _playerExpMenu;
    public UIImage? _expBarMenu;
    public UIText? _seasonButtonExpiredText;

    /// <summary>The chip behind the notice's text; shown and hidden with it.</summary>
    public GameObject? _seasonButtonExpiredInfo;
    public GameObject? _notifClaimMainMenu;

    private long lastSecond = -1;

    protected override void Start() => Refresh();

    // Counted once a second; nothing is written between ticks.
    protected override void Update()
    {
        long second = TimeManager.UtcNow.Ticks / TimeSpan.TicksPerSecond;
        if (second == lastSecond) return;
        lastSecond = second;
        Refresh();
    }

    public void Refresh()
    {
        var season = SeasonPass.Season();
        var player = DataManager.GetPlayerData();
        bool inForce = season is not null && !DataManager.IsSeasonPassExpired();
        // Progress recorded for another season is reset when that season's panel opens: it counts as none here.
        bool current = inForce && player.SeasonPassCurrentId == season!.SeasonID;
        int level = current ? player.SeasonPassPlayerLevel : 0;
        int exp = current ? player.SeasonPassExp : 0;
        int perLevel = season?.ExpToNextLevel ?? 0;

        _levelGroup?.SetActive(inForce);
        if (_playerLevelMenu is not null) _playerLevelMenu.Text = level.ToString(CultureInfo.InvariantCulture);
        if (_playerExpMenu is not null) _playerExpMenu.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", exp, perLevel);
        if (_expBarMenu is not null) _expBarMenu.FillAmount = perLevel > 0 ? Math.Clamp(exp / (float)perLevel, 0f, 1f) : 0f;
        _notifClaimMainMenu?.SetActive(current && AnythingToClaim(level));
        UpdateNotice(season);
    }

    private static bool AnythingToClaim(int level)
        => SeasonPass.AnyLevelRewardClaimable(level)
            || SeasonPass.AnyClaimable(SeasonPass.MissionGroup.Daily)
            || SeasonPass.AnyClaimable(SeasonPass.MissionGroup.Weekly)
            || SeasonPass.AnyClaimable(SeasonPass.MissionGroup.Challenge);

    // At exactly seven whole days left the notice stays as it was.
    private void UpdateNotice(SeasonPassData? season)
    {
        if (season is null)
        {
            ShowNotice(false);
            return;
        }
        var left = season.EndTimestamp - TimeManager.UtcNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        if (DataManager.IsSeasonPassExpired()) ShowNotice(true, SeasonPass.ExpiredInText(TimeSpan.Zero));
        else if (left.Days <= ShowNoticeDays) ShowNotice(true, SeasonPass.ExpiredInText(left));
        else if (left.Days >= HideNoticeDays) ShowNotice(false);
    }

    private void ShowNotice(bool visible, string? text = null)
    {
        if (text is not null && _seasonButtonExpiredText is not null && _seasonButtonExpiredText.Text != text) _seasonButtonExpiredText.Text = text;
        _seasonButtonExpiredInfo?.SetActive(visible);
        _seasonButtonExpiredText?.GameObject.SetActive(visible);
    }
}
