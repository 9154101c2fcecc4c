namespace Nettlerun.Game.Cloud;

/// <summary>A selected item in the player document.</summary>
public struct FirestoreSelectedItem
{
    public string? ItemType;

    public string? ItemId;
}
