/*
 * Passes the game's events on to the analytics service held by GameCloud. Each logging path tests
 * the switch first, then looks up the service anew, so an event logged while no service is set is
 * dropped, not queued. On waking, the surviving instance registers itself as the sink through
 * which other game code logs.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>The game's only door to analytics; one switch, <see cref="usingAnalytics"/>, silences every event.</summary>
public sealed class VTFirebaseAnalytics : VTSingleton<VTFirebaseAnalytics>, IAnalyticsSink
{
    public const string LevelStartEvent = "level_start";
    public const string LevelEndEvent = "level_end";

    public bool usingAnalytics = true;

    protected override void Awake()
    {
        // Runs first, because the check below reads the destroy flags to tell whether this
        // instance is the one that stays.
        base.Awake();
        // The data store logs through the sink; the surviving instance is it.
        if (!IsDestroyPending && !GameObject.IsDestroyPending) GameAnalytics.Sink = this;
    }

    public void LogEvent(string eventName)
    {
        if (!usingAnalytics) return;
        GameCloud.Analytics?.LogEvent(eventName);
    }

    public void LogEvent(string eventName, string parameterName, string parameterValue)
    {
        if (!usingAnalytics) return;
        GameCloud.Analytics?.LogEvent(eventName, parameterName, parameterValue);
    }

    public void LogEvent(string eventName, string parameterName, int parameterValue)
    {
        if (!usingAnalytics) return;
        // Widened to long, so a single count is sent as a 64-bit whole number.
        GameCloud.Analytics?.LogEvent(eventName, parameterName, (long)parameterValue);
    }

    public void LogEvent(string eventName, string parameterName, double parameterValue)
    {
        if (!usingAnalytics) return;
        // The invariant culture keeps the decimal point the same under every system language: 1.5
        // is logged as "1.5", never "1,5".
        Log.Info("Log event " + eventName + ": " + parameterName + " = " + parameterValue.ToString(CultureInfo.InvariantCulture));
        GameCloud.Analytics?.LogEvent(eventName, parameterName, parameterValue);
    }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters) => LogMap(eventName, parameters);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, int> parameters) => LogMap(eventName, parameters);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, double> parameters) => LogMap(eventName, parameters);

    public void LevelStart() => LogEvent(LevelStartEvent);

    public void LevelEnd() => LogEvent(LevelEndEvent);

    private void LogMap<T>(string eventName, IReadOnlyDictionary<string, T> parameters) where T : notnull
    {
        // Tested before the map is touched, so nothing is copied while analytics is off.
        if (!usingAnalytics) return;
        var list = new List<KeyValuePair<string, object>>(parameters.Count);
        // Values are boxed as they are: an int from a map stays an int, unlike the single-value
        // overload, which widens it.
        foreach (var pair in parameters) list.Add(new(pair.Key, pair.Value));
        GameCloud.Analytics?.LogEvent(eventName, list);
    }
}
