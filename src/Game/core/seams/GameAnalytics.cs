namespace Nettlerun.Game.Core;

/// <summary>Forwards analytics events to the registered sink; nothing is logged until one is set.</summary>
public static class GameAnalytics
{
    public static IAnalyticsSink? Sink { get; set; }

    public static void LogEvent(string eventName) => Sink?.LogEvent(eventName);

    public static void LogEvent(string eventName, string parameterName, string parameterValue)
        => Sink?.LogEvent(eventName, parameterName, parameterValue);

    public static void LogEvent(string eventName, string parameterName, int value)
        => Sink?.LogEvent(eventName, parameterName, value);
}
