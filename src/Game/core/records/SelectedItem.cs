namespace Nettlerun.Game.Core;

/// <summary>A selected generic item; carried in the document only.</summary>
public sealed class SelectedItem
{
    public SelectedItem() { }

    public SelectedItem(string? itemType, string? itemId)
    {
        ItemType = itemType;
        ItemId = itemId;
    }

    public string? ItemType { get; set; }

    public string? ItemId { get; set; }
}
