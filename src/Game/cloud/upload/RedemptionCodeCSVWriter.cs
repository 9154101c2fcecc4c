using System.Globalization;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Cloud;

/// <summary>Writes a batch of codes to a CSV file for the operators: a header, then one dated line per code.</summary>
public static class RedemptionCodeCSVWriter
{
    public const string Header = "Date, Code";

    public static void WriteCSV(string path, IEnumerable<string> codes)
    {
        File.WriteAllText(path, Header + Environment.NewLine);
        using var writer = File.AppendText(path);
        foreach (var code in codes)
            writer.WriteLine(TimeManager.Now.ToString("dd/MM/yyy hh:mm:ss tt", CultureInfo.InvariantCulture) + "," + code);
    }
}
