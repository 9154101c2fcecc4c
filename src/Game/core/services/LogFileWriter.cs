using System.Globalization;
using Nettlerun.Cloud;
using Nettlerun.Common;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// Copies every log message into a file of the data folder chosen by level, one line each:
/// the local time in brackets, a blank, the message with e-mail addresses masked.
/// </summary>
public sealed class LogFileWriter : Behaviour
{
    public string filepath = string.Empty;
    private bool started;

    protected override void Awake() => Objects.DontDestroyOnLoad(GameObject);

    protected override void OnEnable() => Log.MessageLogged += OnMessageLogged;

    protected override void OnDisable() => Log.MessageLogged -= OnMessageLogged;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(filepath)) filepath = AppDataFolder.Resolve();
        started = true;
    }

    public static string FileNameFor(LogLevel level) => level switch
    {
        LogLevel.Error => "/ErrorLog.txt",
        LogLevel.Warning => "/WarningLog.txt",
        LogLevel.Exception => "/ExceptionLog.txt",
        _ => "/Log.txt",
    };

    private void OnMessageLogged(LogLevel level, string message)
    {
        if (!started) return;
        try
        {
            UserOnlyFile.CreateFolder(filepath);
            string stamp = TimeManager.Now.ToString(CultureInfo.InvariantCulture);
            UserOnlyFile.AppendAllText(filepath + FileNameFor(level), "[" + stamp + "] " + LogMask.MaskEmails(message) + Environment.NewLine);
        }
        catch (IOException)
        {
            // A line that cannot be written is dropped; logging must never break the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
