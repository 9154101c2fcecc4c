using Nettlerun.Common;

namespace Nettlerun.Game.Core;

/// <summary>One local text file in the data folder. No flow uses it: the cloud document is the only store of the record.</summary>
public static class FileUtils
{
    public const string FileName = "qirodata.txt";

    public static string FilePath => AppDataFolder.Resolve() + "/" + FileName;

    public static void WriteFileData(string text)
    {
        UserOnlyFile.CreateFolder(AppDataFolder.Resolve());
        UserOnlyFile.WriteAllText(FilePath, text);
    }

    public static string ReadFileData() => File.ReadAllText(FilePath);

    public static bool FileExist() => File.Exists(FilePath);

    public static void DeleteFile() => File.Delete(FilePath);
}
