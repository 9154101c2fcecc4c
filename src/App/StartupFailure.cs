namespace Nettlerun.App;

/// <summary>How a run that cannot start ends: one plain message on the console and an exit code for each kind of cause.</summary>
public static class StartupFailure
{
    public const int UnexpectedExit = 1;
    public const int UsageExit = 2;
    public const int DataFolderExit = 3;
    public const int StoreExit = 4;
    public const int DisplayExit = 5;

    public static int Report(string message, int exitCode)
    {
        Console.Error.WriteLine(message);
        return exitCode;
    }
}
