namespace Nettlerun.RoomServer;

/// <summary>
/// Where the room server's lines go: the console when it runs on its own, the app's log when it is embedded.
/// The server knows nothing of the engine, so an app hands it a sink that forwards into its own log.
/// </summary>
public sealed class ServerLog
{
    private static readonly object consoleGate = new();
    private readonly Action<ServerLogLevel, string> sink;

    public ServerLog(Action<ServerLogLevel, string> sink) => this.sink = sink;

    public static ServerLog Console { get; } = new(WriteToConsole);

    public static ServerLog Silent { get; } = new((_, _) => { });

    public void Info(string message) => Write(ServerLogLevel.Info, message);

    public void Warning(string message) => Write(ServerLogLevel.Warning, message);

    public void Error(string message) => Write(ServerLogLevel.Error, message);

    public void Exception(Exception exception) => Write(ServerLogLevel.Error, exception.ToString());

    public void Write(ServerLogLevel level, string message)
    {
        try
        {
            sink(level, message);
        }
        catch (Exception ex)
        {
            // A failing sink (a log file that cannot be written) must not break the server's loop.
            System.Console.Error.WriteLine($"[Error] Room server log sink failed: {ex.Message}");
        }
    }

    private static void WriteToConsole(ServerLogLevel level, string message)
    {
        lock (consoleGate)
        {
            var writer = level >= ServerLogLevel.Error ? System.Console.Error : System.Console.Out;
            writer.WriteLine($"[{level}] {message}");
        }
    }
}
