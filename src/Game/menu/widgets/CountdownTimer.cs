/*
 * Shows the time left until an end date, worked out again from the clock on each turn of a
 * coroutine. StartCountdown stops a running count, checks that the date parses and starts Count,
 * which updates the text, waits one real second and repeats. EndCountdown lowers the flag that
 * keeps the loop going.
 */
using System.Collections;
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Menu;

/// <summary>A text counting down to a fixed local end date, once per real second; the end hides it.</summary>
public sealed class CountdownTimer : Behaviour
{
    /// <summary>
    /// The exact form _endDate must have, day first and with a 24-hour clock; otherwise
    /// RemainingSeconds gives null and no count starts.
    /// </summary>
    public const string EndDateFormat = "dd-MM-yyyy HH:mm:ss";

    public string _additionalText = string.Empty;
    public string _endDate = "1/1/2000 6:52:47 AM";
    public UIText? _countdownTMP;
    public GameObject? _objectToHide;

    private int _currentCooldown;
    private bool _onCountdown;
    private Coroutine? routine;

    public bool OnCountdown => _onCountdown;

    protected override void Start() => StartCountdown();

    /// <summary>Whole seconds to the end date, truncated toward zero; none when the date does not read.</summary>
    public int? RemainingSeconds()
    {
        if (!DateTime.TryParseExact(_endDate, EndDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var endLocal)) return null;
        // Local minus UTC time is the current zone offset: at two hours, an end of 18:00 local
        // becomes 16:00 UTC.
        var offset = TimeManager.Now - TimeManager.UtcNow;
        var endUtc = DateTime.SpecifyKind(endLocal - offset, DateTimeKind.Utc);
        return (int)(endUtc - TimeManager.UtcNow).TotalSeconds;
    }

    public void StartCountdown()
    {
        StopCountdown();
        if (RemainingSeconds() is not { } remaining)
        {
            Log.Warning("Countdown end date does not read: " + _endDate);
            return;
        }
        _currentCooldown = remaining;
        _countdownTMP?.GameObject.SetActive(true);
        _onCountdown = true;
        routine = StartCoroutine(Count());
    }

    public void StopCountdown()
    {
        // Stops without the end effects: the text and _objectToHide stay as they are.
        if (routine is not null) StopCoroutine(routine);
        routine = null;
        _onCountdown = false;
    }

    private IEnumerator Count()
    {
        var second = new WaitForSecondsRealtime(1f);
        while (_onCountdown)
        {
            // Reading the clock each turn keeps late wake-ups from adding up; the decrement below
            // only detects the end, as when 1 second was left before the wait.
            _currentCooldown = RemainingSeconds() ?? 0;
            UpdateText();
            // UpdateText may just have ended the countdown, and then there is nothing to wait for.
            if (!_onCountdown) yield break;
            yield return second;
            if (--_currentCooldown <= 0) EndCountdown();
        }
    }

    private void UpdateText()
    {
        if (_currentCooldown <= 0)
        {
            EndCountdown();
            _countdownTMP?.GameObject.SetActive(false);
            return;
        }
        if (_countdownTMP is not null) _countdownTMP.Text = Format(_additionalText, _currentCooldown);
    }

    /// <summary>Days and hours, or minutes alone under an hour, or hours and minutes; always ending in a blank.</summary>
    public static string Format(string prefix, int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        int d = span.Days, h = span.Hours, m = span.Minutes;
        // 90000 seconds give 1d 1h, 3900 give 1h 5m, and 59 give 0m.
        string time = d > 0 ? d + "d " + h + "h " : h == 0 ? m + "m " : h + "h " + m + "m ";
        return prefix + " " + time;
    }

    private void EndCountdown()
    {
        if (_countdownTMP is not null) _countdownTMP.Text = string.Empty;
        _onCountdown = false;
        _objectToHide?.SetActive(false);
    }
}
