using Nettlerun.Common;

namespace Nettlerun.Cloud;

/// <summary>Files only the user may read (tokens, caches), written atomically so a crash leaves old or new.</summary>
internal static class PrivateFile
{
    public static void WriteAllText(string path, string text)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            UserOnlyFile.CreateFolder(folder);
        }
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        var options = UserOnlyFile.Options(FileMode.CreateNew, FileAccess.Write);
        try
        {
            using (var stream = new FileStream(temp, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static string? ReadAllTextOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Moves the file beside itself under a time-stamped name, keeping it for inspection or recovery.</summary>
    public static void SetAside(string path)
    {
        var aside = path + ".set-aside-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Holds the file's lock (a neighbouring ".lock" file opened for this process alone) so read-change-write
    /// sequences of two processes on one data folder do not interleave; waits up to the timeout, then throws.
    /// </summary>
    public static IDisposable Lock(string path, TimeSpan timeout)
    {
        var lockPath = path + ".lock";
        var options = UserOnlyFile.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite);
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new FileStream(lockPath, options);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(15);
            }
        }
    }
}
