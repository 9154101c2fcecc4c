/*
 * Carries one costume entry of the catalogue; FirestoreServerData gathers them in its Costume
 * list.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>A "COSTUME" document.</summary>
public struct FirestoreCostumeData
{
    public string? Character;

    public string? ItemId;

    public string? Rarity;

    public string? CostumeName;
}
