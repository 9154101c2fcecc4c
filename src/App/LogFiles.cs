using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.App;

/// <summary>
/// The log files of a run, in the data folder's "logs" folder: the game's log-file writer (one file per level,
/// masked, rotated) once the runtime exists, and the trace of a failure that ends the start.
/// </summary>
public sealed class LogFiles
{
    public const string FolderName = "logs";

    private LogFiles(string folder) => Folder = folder;

    public string Folder { get; }

    public static LogFiles Open(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    /// <summary>A persistent writer, started at once by an empty frame so that the start-up's own messages are kept too.</summary>
    public void AttachTo(EngineRuntime runtime)
    {
        var writer = new GameObject("Log File Writer").AddComponent<LogFileWriter>();
        writer.filepath = Folder;
        runtime.Tick(0f);
    }

    /// <summary>Keeps a failure's full trace for whoever reads the logs; the console had one line.</summary>
    public void Record(Exception exception)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = Folder + LogFileWriter.FileNameFor(LogLevel.Exception);
            LogFileRotation.MakeRoom(path);
            File.AppendAllText(path, "[" + DateTime.Now.ToString(CultureInfo.InvariantCulture) + "] " + LogMask.MaskEmails(exception.ToString()) + Environment.NewLine);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The console line already told the player; a log that cannot be written changes nothing.
        }
    }
}
