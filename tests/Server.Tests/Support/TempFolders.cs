/*
 * Gives out numbered folders (1, 2 and so on) under a single temp root, so that removing the root
 * removes them all.
 */
namespace Nettlerun.Server.Tests;

/// <summary>Data folders of one test's clients, all deleted with it.</summary>
public sealed class TempFolders : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("nettlerun-client-").FullName;
    private int count;

    public string New() => Directory.CreateDirectory(Path.Combine(root, (++count).ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted stays in temp rather than failing the test.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
