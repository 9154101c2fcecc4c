/*
 * Checks the analytics log as a file of JSON lines, one object for each event with its name, time
 * and parameters. The tests call the LogEvent overloads on the fixture's service and read the file
 * straight back through Lines, so an event has to be on disk by the time its call returns. Parsing
 * each line again shows that the escaping, the value types and the line boundaries hold, also when
 * several threads log at once.
 */
using System.Text.Json;

namespace Nettlerun.Cloud.Tests;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A file that doesn't exist yet counts as no lines, so a test can check for silence before
    /// anything has been written.
    /// </summary>
    private string[] Lines() => File.Exists(f.Services.Analytics.FilePath) ? File.ReadAllLines(f.Services.Analytics.FilePath) : [];

    [Fact]
    public void Events_are_appended_as_json_lines_with_typed_parameters()
    {
        var analytics = f.Services.Analytics;
        analytics.LogEvent("EVENT_QUICK_MATCH");
        // The quotes inside the name must be escaped, or the line would no longer parse.
        analytics.LogEvent("EVENT_SELECT_CHARACTER", "CHARACTER_NAME", "Kiko \"the\" Frog");
        analytics.LogEvent("EVENT_SEASONPASS_LEVEL", "SEASONPASS_LEVEL", 12);
        analytics.LogEvent("EVENT_RATIO", "VALUE", 0.5);
        analytics.LogEvent("EVENT_MANY", new Dictionary<string, object> { ["B"] = "x", ["A"] = 2 });
        analytics.LogEvent("EVENT_INTS", new Dictionary<string, int> { ["N"] = 3 });

        var lines = Lines().Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["EVENT_QUICK_MATCH", "EVENT_SELECT_CHARACTER", "EVENT_SEASONPASS_LEVEL", "EVENT_RATIO", "EVENT_MANY", "EVENT_INTS"], lines.Select(l => l.GetProperty("Event").GetString()));
        Assert.Equal("2026-03-01T12:00:00.0000000Z", lines[0].GetProperty("Time").GetString());
        // An event without parameters still has an empty Parameters object, so readers of the log
        // need no special case for it.
        Assert.Empty(lines[0].GetProperty("Parameters").EnumerateObject());
        Assert.Equal("Kiko \"the\" Frog", lines[1].GetProperty("Parameters").GetProperty("CHARACTER_NAME").GetString());
        Assert.Equal(12, lines[2].GetProperty("Parameters").GetProperty("SEASONPASS_LEVEL").GetInt32());
        Assert.Equal(0.5, lines[3].GetProperty("Parameters").GetProperty("VALUE").GetDouble());
        // B was added before A and stays first: parameters are written in the dictionary's order,
        // not sorted.
        Assert.Equal(["B", "A"], lines[4].GetProperty("Parameters").EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, lines[5].GetProperty("Parameters").GetProperty("N").GetInt32());
    }

    [Fact]
    public void The_switch_silences_every_event()
    {
        var analytics = f.Services.Analytics;
        analytics.IsEnabled = false;
        // Three overloads are tried (no parameter, text and long), because each of them must
        // respect the switch.
        analytics.LogEvent("EVENT_LOGOUT");
        analytics.LogEvent("EVENT_ADS", "ADS_TYPE", "daily_YES");
        analytics.LogEvent("EVENT_X", "N", 1L);
        Assert.Empty(Lines());
        analytics.IsEnabled = true;
        analytics.LogEvent("EVENT_LOGOUT");
        // Only the event logged after switching back on is there. Those logged while it was off
        // are dropped, not held for later.
        Assert.Single(Lines());
    }

    [Fact]
    public async Task Concurrent_events_never_interleave_within_a_line()
    {
        var analytics = f.Services.Analytics;
        // Eight tasks write 50 events each, which makes the 400 lines expected below. Each task
        // repeats its own letter 500 times, so the lines are long enough for overlapping writes to
        // show.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                analytics.LogEvent("EVENT_T", "I", new string((char)('a' + t), 500));
            }
        })));
        var lines = Lines();
        Assert.Equal(400, lines.Length);
        // The count alone could hold by chance if two lines were mixed, so each one must also
        // parse as a whole document.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }
}
