/*
 * Pairs a character name with a costume id; either may be null, and neither is checked here.
 */
namespace Nettlerun.Game.Core;

/// <summary>The costume one character wears.</summary>
public sealed class SelectedCostume
{
    public SelectedCostume() { }

    public SelectedCostume(string? charName, string? costumeId)
    {
        CharName = charName;
        CostumeId = costumeId;
    }

    public string? CharName { get; set; }

    public string? CostumeId { get; set; }
}
