namespace Nettlerun.Game.Cloud;

/// <summary>What an upload run published and what it refused, with the reason for each refusal.</summary>
public sealed class UploadReport
{
    public int Written { get; internal set; }

    public List<string> Refused { get; } = new();

    public List<string> Failed { get; } = new();

    public bool Succeeded => Refused.Count == 0 && Failed.Count == 0;

    /// <summary>The report as lines for a person: the counts, then each refusal and failure with its reason.</summary>
    public IEnumerable<string> Describe()
    {
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Written: {Written}");
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Refused: {Refused.Count}");
        foreach (var reason in Refused) yield return "  " + reason;
        yield return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Failed: {Failed.Count}");
        foreach (var reason in Failed) yield return "  " + reason;
    }
}
