namespace Nettlerun.Game.Core;

/// <summary>Where the store's analytics events go; the analytics wrapper registers itself at start-up.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string eventName);

    void LogEvent(string eventName, string parameterName, string parameterValue);

    void LogEvent(string eventName, string parameterName, int value);
}
