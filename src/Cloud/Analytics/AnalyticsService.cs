/*
 * Writes analytics events to a file, one JSON object per line. The LogEvent overloads turn their
 * arguments into one list and pass it to Append, which formats the line, adds it to the file under
 * a lock and then raises EventLogged. IsEnabled is checked first, so switching it off stops both
 * the file and the event. Write failures that are I/O or permission errors become log warnings and
 * do not reach the caller.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Nettlerun.Common;

namespace Nettlerun.Cloud;

/// <summary>
/// Named analytics events with text, whole-number or number parameters, appended as one JSON line each
/// to analytics.jsonl in the data folder. One switch silences them all.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// The relaxed encoder leaves accented letters and signs such as &amp; readable. Line breaks
    /// inside text are still escaped, and output is not indented, so an event stays on one line.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string path;
    private readonly ICloudClock clock;
    private readonly ICloudLog log;
    /// <summary>
    /// Keeps threads from appending at the same time; without it one would find the file already
    /// open for writing.
    /// </summary>
    private readonly object gate = new();

    public AnalyticsService(string dataFolder, ICloudClock? clock = null, ICloudLog? log = null)
    {
        // The folder is not created here. If it is missing, each write fails with an IOException
        // and ends as a warning.
        path = Path.Combine(dataFolder, FileName);
        this.clock = clock ?? SystemCloudClock.Instance;
        this.log = log ?? NullCloudLog.Instance;
    }

    public bool IsEnabled { get; set; } = true;

    /// <summary>After each event is written, with its name and parameters (the shared server's intake listens).</summary>
    public event Action<string, IReadOnlyList<KeyValuePair<string, object>>?>? EventLogged;

    public string FilePath => path;

    public void LogEvent(string eventName) => Append(eventName, null);

    public void LogEvent(string eventName, string parameterName, string parameterValue) =>
        Append(eventName, [new(parameterName, parameterValue)]);

    /// <summary>
    /// Also takes int arguments, which the compiler widens to long in preference to double.
    /// </summary>
    public void LogEvent(string eventName, string parameterName, long parameterValue) =>
        Append(eventName, [new(parameterName, parameterValue)]);

    public void LogEvent(string eventName, string parameterName, double parameterValue) =>
        Append(eventName, [new(parameterName, parameterValue)]);

    /// <summary>One event with one parameter per entry, in the map's order; values are text, whole numbers or numbers.</summary>
    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, object>> parameters) =>
        Append(eventName, parameters.ToList());

    /// <summary>
    /// Needs its own overload because KeyValuePair is a struct, so pairs with string values do not
    /// convert to pairs with object values. The same holds for the int and double maps.
    /// </summary>
    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, string>> parameters) =>
        Append(eventName, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList());

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, int>> parameters) =>
        Append(eventName, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList());

    public void LogEvent(string eventName, IEnumerable<KeyValuePair<string, double>> parameters) =>
        Append(eventName, parameters.Select(p => new KeyValuePair<string, object>(p.Key, p.Value)).ToList());

    private void Append(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        if (!IsEnabled)
        {
            return;
        }
        if (string.IsNullOrEmpty(eventName))
        {
            log.Write(CloudLogLevel.Warning, "Analytics event without a name was dropped.");
            return;
        }
        // Formatted before the lock is taken, so that threads wait for each other only during the
        // file work.
        var line = Format(eventName, parameters);
        lock (gate)
        {
            try
            {
                // Opened and closed for each event, so no handle stays open between events, and
                // FileShare.Read lets others read the file meanwhile.
                using var stream = new FileStream(path, UserOnlyFile.Options(FileMode.Append, FileAccess.Write, FileShare.Read));
                stream.Write(line);
            }
            catch (IOException ex)
            {
                NotWritten(ex);
            }
            catch (UnauthorizedAccessException ex)
            {
                NotWritten(ex);
            }
        }
        // Runs outside the lock, so a slow handler does not hold up other writers, and also after
        // a write failure caught above. Exceptions from handlers do reach the caller.
        EventLogged?.Invoke(eventName, parameters);
    }

    // Analytics never stops the game.
    private void NotWritten(Exception ex) => log.Write(CloudLogLevel.Warning, "Analytics event not written: " + ex.Message);

    private byte[] Format(string eventName, IReadOnlyList<KeyValuePair<string, object>>? parameters)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the newline is added, because disposal flushes its
        // buffered JSON into the stream; otherwise the newline would come first.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("Time", ServerValue.FormatTimestamp(clock.UtcNow));
            writer.WriteString("Event", eventName);
            writer.WriteStartObject("Parameters");
            // An event without parameters still gets an empty object, so each line has the same
            // three fields: Time, Event and Parameters.
            if (parameters is not null)
            {
                foreach (var parameter in parameters)
                {
                    WriteParameter(writer, parameter.Key, parameter.Value);
                }
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteParameter(Utf8JsonWriter writer, string name, object value)
    {
        switch (value)
        {
            case string text:
                writer.WriteString(name, text);
                break;
            case int number:
                writer.WriteNumber(name, number);
                break;
            case long number:
                writer.WriteNumber(name, number);
                break;
            // NaN and the infinities have no JSON number form and WriteNumber throws on them, so
            // they fall to the default case and become text such as "NaN".
            case double number when double.IsFinite(number):
                writer.WriteNumber(name, number);
                break;
            default:
                // Other types are written as culture-independent text: true becomes "True", a
                // float of 1.5 becomes "1.5" in quotes, and null becomes an empty string.
                writer.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }
}
