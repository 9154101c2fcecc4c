using System.Globalization;

namespace Nettlerun.Game.Cloud;

/// <summary>What an upload run published, refused (with the reason) and failed on, item by item.</summary>
public sealed class UploadReport
{
    /// <summary>The items written, by kind and id ("costume cos_rivod_king").</summary>
    public List<string> WrittenItems { get; } = new();

    public int Written => WrittenItems.Count;

    public List<string> Refused { get; } = new();

    public List<string> Failed { get; } = new();

    public bool Succeeded => Refused.Count == 0 && Failed.Count == 0;

    /// <summary>The report as lines for a person: each item written, refused and failed, then the counts.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var item in WrittenItems) yield return "written: " + item;
        foreach (var reason in Refused) yield return "refused: " + reason;
        foreach (var reason in Failed) yield return "failed: " + reason;
        yield return string.Create(CultureInfo.InvariantCulture, $"{Written} written, {Refused.Count} refused, {Failed.Count} failed.");
    }
}
