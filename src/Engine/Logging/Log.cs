namespace Nettlerun.Engine;

/// <summary>
/// The debug log. <see cref="Enabled"/> silences the console and <see cref="ConsoleLevel"/> filters it, but
/// <see cref="MessageLogged"/> still sees every message so a file writer can keep them. An exception shows on
/// the console as its first line only: the stack trace is for the log files.
/// </summary>
public static class Log
{
    private static readonly object gate = new();

    public static bool Enabled { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogLevel, string>? MessageLogged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.ToString());

    /// <summary>Logs the message as a failed assertion when the condition does not hold; never throws.</summary>
    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogLevel.Assert, message);
    }

    private static string ConsoleText(LogLevel level, string message)
    {
        if (level != LogLevel.Exception) return message;
        int end = message.IndexOf('\n');
        return end < 0 ? message : message[..end].TrimEnd('\r') + " (the trace is in the log file)";
    }

    public static void Write(LogLevel level, string message)
    {
        if (Enabled && level >= ConsoleLevel)
        {
            lock (gate)
            {
                var writer = level >= LogLevel.Error ? Console.Error : Console.Out;
                writer.WriteLine($"[{level}] {ConsoleText(level, message)}");
            }
        }
        var handlers = MessageLogged;
        if (handlers is null) return;
        // One failing listener (a log file that cannot be written) must not break the code that logged.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<LogLevel, string>)handler)(level, message);
            }
            catch (Exception ex)
            {
                Console.Error.WriteLine($"[Error] Log listener failed: {ex.Message}");
            }
        }
    }
}
