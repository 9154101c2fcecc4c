/*
 * Shows or hides the event button and writes its remaining time. Start refreshes at once, then
 * Update calls Refresh when the UTC second changes, so the work is not repeated each frame.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Events;

namespace Nettlerun.Game.Menu;

/// <summary>The menu's event button: shown only while the event runs, with the time it has left.</summary>
public sealed class EventMenuButton : Behaviour
{
    public GameObject? _eventMenuButton;
    public UIText? _eventMenuEndsInText;

    /// <summary>
    /// No real second is -1, so the first Update refreshes.
    /// </summary>
    private long lastSecond = -1;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        long second = TimeManager.UtcNow.Ticks / TimeSpan.TicksPerSecond;
        if (second == lastSecond) return;
        lastSecond = second;
        Refresh();
    }

    public void Refresh()
    {
        var running = EventMission.Event() is { } e && !DataManager.IsEventExpired() ? e : null;
        _eventMenuButton?.SetActive(running is not null);
        if (running is null || _eventMenuEndsInText is null) return;
        var left = running.EndTimestamp - TimeManager.UtcNow;
        // Clamped because the end may already have passed when the time is read.
        string text = EventMission.MenuEndsInText(left < TimeSpan.Zero ? TimeSpan.Zero : left);
        if (_eventMenuEndsInText.Text != text) _eventMenuEndsInText.Text = text;
    }
}
