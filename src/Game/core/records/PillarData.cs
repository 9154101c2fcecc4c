namespace Nettlerun.Game.Core;

/// <summary>A catalogue podium.</summary>
public sealed class PillarData
{
    public string? ItemId { get; set; }
}
