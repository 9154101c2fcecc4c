namespace Nettlerun.Engine;

/// <summary>
/// Keeps a log file within a bound: once it reaches <see cref="MaxBytes"/> it becomes "name.1" (replacing the
/// older one) and a fresh file starts, so each log takes at most twice the bound on disk.
/// </summary>
public static class LogFileRotation
{
    public const long MaxBytes = 1024 * 1024;

    public static void MakeRoom(string path, long maxBytes = MaxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < maxBytes) return;
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another writer rotated it first, or the folder refuses: the next line tries again.
        }
    }
}
