namespace Nettlerun.Game.Cloud;

/// <summary>What an upload run published and what it refused, with the reason for each refusal.</summary>
public sealed class UploadReport
{
    public int Written { get; internal set; }

    public List<string> Refused { get; } = new();

    public List<string> Failed { get; } = new();

    public bool Succeeded => Refused.Count == 0 && Failed.Count == 0;
}
