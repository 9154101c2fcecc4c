/*
 * Describes a costume by text alone; pictures and animators belong to Costume.
 */
namespace Nettlerun.Game.Core;

/// <summary>A catalogue costume.</summary>
public sealed class CostumeData
{
    public string? Character { get; set; }

    public string? ItemId { get; set; }

    public string? Rarity { get; set; }

    public string? CostumeName { get; set; }
}
