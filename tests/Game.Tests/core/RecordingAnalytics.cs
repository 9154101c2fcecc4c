/*
 * Collects analytics calls in call order as plain strings, so a test can compare the whole list;
 * the text and integer overloads give the same shape, as in "SEASONPASS_LEVEL=3" after the event
 * name.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Core;

/// <summary>Keeps every analytics event as "name" or "name:parameter=value".</summary>
internal sealed class RecordingAnalytics : IAnalyticsSink
{
    public List<string> Events { get; } = new();

    public void LogEvent(string eventName) => Events.Add(eventName);

    public void LogEvent(string eventName, string parameterName, string parameterValue) => Events.Add($"{eventName}:{parameterName}={parameterValue}");

    public void LogEvent(string eventName, string parameterName, int value) => Events.Add($"{eventName}:{parameterName}={value}");
}
