/*
 * Runs the timed season-experience buff from a stored active flag and start moment. ActivateBuff
 * stores both and refreshes; UpdateComponent works out the time left, mirrors the flag into
 * AppFlags and either starts the countdown or ends the buff. The countdown ticks once a second
 * and, at zero, clears the flag and the record, then refreshes to hide the display.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>The season-pass experience buff a promotional code grants: +50% season experience for 30 days.</summary>
public sealed class BuffEXPSeasonPass : Behaviour, ISeasonPassExpBuff
{
    /// <summary>
    /// 2,592,000 seconds.
    /// </summary>
    public const int BuffSeconds = 30 * 24 * 3600;

    public bool isBuffActive;
    public int _currentCooldown;
    public GameObject? _expBuffNotif;
    public UIText? _countdownTMP;
    public bool _onCountdown;
    private Coroutine? countdown;
    private readonly CachedMoment chargeTime = new("Season pass experience buff");

    protected override void Start() => UpdateComponent();

    public void UpdateComponent()
    {
        DataManager.GetBuffEXPSeasonPassData(out bool active, out string? time);
        isBuffActive = active;
        AppFlags.BuffEXPSeasonPassActive = active;
        if (active && chargeTime.Read(time) is { } start)
        {
            int left = AdsManager.CalculateCooldown(start, BuffSeconds);
            if (left > 0)
            {
                _currentCooldown = left;
                // A countdown already running is not started twice; it goes on from the
                // _currentCooldown set above, so activating again during a run restarts the full
                // time.
                if (!_onCountdown) countdown = StartCoroutine(Countdown());
                return;
            }
        }
        _currentCooldown = 0;
        if (active)
        {
            // Over while nothing counted it (or its start does not read): the buff ends.
            AppFlags.BuffEXPSeasonPassActive = false;
            DataManager.UpdateBuffEXPSeasonPassData(false, null);
            SaveManager.SaveData();
            // The record now says inactive, so this second pass skips both active branches and
            // only hides the countdown and the notice.
            UpdateComponent();
            return;
        }
        if (_countdownTMP is not null)
        {
            _countdownTMP.Text = string.Empty;
            _countdownTMP.GameObject.SetActive(false);
        }
        _expBuffNotif?.SetActive(false);
    }

    public void ActivateBuff()
    {
        AppFlags.BuffEXPSeasonPassActive = true;
        // The start moment must be stored before UpdateComponent, which works from the record and
        // not from the flag set above.
        DataManager.UpdateBuffEXPSeasonPassData(true, StoredMoment.ToText(TimeManager.UtcNow));
        SaveManager.SaveData();
        UpdateComponent();
    }

    /// <summary>"29d 23h ", "1h 1m ", "0m ": the two largest parts, each followed by a blank.</summary>
    public static string CountdownText(int seconds)
    {
        // 2,591,999 seconds gives "29d 23h ", 3,660 gives "1h 1m " and 59 gives "0m "; parts are
        // cut, not rounded.
        var left = TimeSpan.FromSeconds(seconds);
        var c = CultureInfo.InvariantCulture;
        if (left.TotalDays >= 1) return ((int)left.TotalDays).ToString(c) + "d " + left.Hours.ToString(c) + "h ";
        if (left.TotalHours >= 1) return left.Hours.ToString(c) + "h " + left.Minutes.ToString(c) + "m ";
        return left.Minutes.ToString(c) + "m ";
    }

    private IEnumerator Countdown()
    {
        _onCountdown = true;
        _countdownTMP?.GameObject.SetActive(true);
        var second = new WaitForSecondsRealtime(1f);
        while (_currentCooldown > 0)
        {
            if (_countdownTMP is not null) _countdownTMP.Text = CountdownText(_currentCooldown);
            _expBuffNotif?.SetActive(AppFlags.BuffEXPSeasonPassActive);
            yield return second;
            _currentCooldown -= 1;
        }
        _onCountdown = false;
        countdown = null;
        if (_countdownTMP is not null)
        {
            _countdownTMP.Text = string.Empty;
            _countdownTMP.GameObject.SetActive(false);
        }
        // The flag may have been cleared elsewhere during the wait; the end moment is stored only
        // if the buff was still on, otherwise none.
        bool ended = AppFlags.BuffEXPSeasonPassActive;
        AppFlags.BuffEXPSeasonPassActive = false;
        DataManager.UpdateBuffEXPSeasonPassData(false, ended ? StoredMoment.ToText(TimeManager.UtcNow) : null);
        SaveManager.SaveData();
        // Comes after the record is cleared, or the refresh would find the buff active again.
        UpdateComponent();
    }

    protected override void OnDestroy()
    {
        if (countdown is not null) StopCoroutine(countdown);
    }
}
