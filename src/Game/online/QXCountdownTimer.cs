using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// A countdown whose start is a room property holding the server time in milliseconds, so every client of the
/// room reaches zero together. Shows the remaining seconds, stops at zero and raises the one shared expiry event.
/// </summary>
public class QXCountdownTimer : NetworkBehaviour
{
    public delegate void CountdownTimerHasExpired();

    /// <summary>Raised once by whichever countdown ends; the lobby and the arena each listen while enabled.</summary>
    public static event CountdownTimerHasExpired? OnCountdownTimerHasExpired;

    /// <summary>Length in seconds.</summary>
    public float Countdown = 5f;

    public bool isTimerRunning;

    /// <summary>Server milliseconds at the start, as read from or written to the room.</summary>
    public int startTime;

    public UIText? Text;

    private int shownSeconds = int.MinValue;

    protected int ServerTimestamp => Client?.ServerTimestamp ?? 0;

    /// <summary>Online means in a room of the realtime service; offline nothing here runs.</summary>
    protected bool IsOnline => Client is { InRoom: true };

    public float TimeRemaining() => Remaining(Countdown, startTime, ServerTimestamp);

    /// <summary>Seconds left; the subtraction wraps like the 32-bit server clock, so a span across the wrap still comes out right.</summary>
    public static float Remaining(float countdown, int start, int now) => countdown - unchecked(now - start) / 1000f;

    protected override void OnEnable()
    {
        if (!IsOnline) return;
        Log.Info(GetType().Name + " enabled.");
        base.OnEnable();
        Initialize();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Log.Info(GetType().Name + " disabled.");
    }

    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
    {
        Log.Info(GetType().Name + " room properties changed (" + propertiesThatChanged.Count + " keys).");
        Initialize();
    }

    protected override void Update()
    {
        if (!isTimerRunning) return;
        float remaining = TimeRemaining();
        ShowSeconds(remaining);
        if (remaining <= 0f) OnTimerEnds();
    }

    protected void ShowSeconds(float remaining)
    {
        if (Text is null) return;
        // The text changes once a second: no new string every frame.
        int seconds = (int)MathF.Round(remaining, MidpointRounding.AwayFromZero);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        Text.Text = remaining.ToString("n0", CultureInfo.InvariantCulture);
    }

    public virtual void OnTimerRuns()
    {
        isTimerRunning = true;
        Enabled = true;
    }

    public virtual void OnTimerEnds()
    {
        if (Text is not null)
        {
            Log.Info("Emptying info text.");
            Text.Text = string.Empty;
            shownSeconds = int.MinValue;
        }
        OnCountdownTimerHasExpired?.Invoke();
        isTimerRunning = false;
        Enabled = false;
    }

    public virtual void Initialize()
    {
    }

    /// <summary>The stored start under <paramref name="key"/>; without it the current server time and false.</summary>
    protected static bool TryGetStartTime(NetworkClient client, string key, out int startTimestamp)
    {
        startTimestamp = client.ServerTimestamp;
        if (client.CurrentRoom?.CustomProperties.TryGet<int>(key, out var stored) != true) return false;
        startTimestamp = stored;
        return true;
    }

    /// <summary>Writes the current server time under <paramref name="key"/>.</summary>
    protected static void SetStartTime(NetworkClient client, string key)
    {
        if (client.CurrentRoom is not { } room) return;
        bool wasSet = room.CustomProperties.ContainsKey(key);
        var props = new PropertyTable { [key] = client.ServerTimestamp };
        room.SetCustomProperties(props);
        Log.Info("Set Custom Props for Time: " + key + "=" + client.ServerTimestamp.ToString(CultureInfo.InvariantCulture) + " wasSet: " + wasSet);
    }

    /// <summary>For tests: no listener is left over from an earlier scene.</summary>
    internal static void ClearSubscribers() => OnCountdownTimerHasExpired = null;
}
