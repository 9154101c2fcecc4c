using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Shop;

/// <summary>
/// Tells the player how many of a pack's items were already owned and how many star tickets they became. The
/// tickets shown are the ones the grant credited; the popup's own table only names the items it knows.
/// </summary>
public sealed class SaleCompensationPopupNotification : SalePopupNotification
{
    /// <summary>One item a sale can contain, with the tickets its table lists for it.</summary>
    public readonly record struct CompensationData(GameObject? ItemCompensationObject, string ItemId, int StarTicketCompensation);

    public List<CompensationData> CompensationsData = new();
    public UIText? CompensationTxt;

    /// <summary>Shows itself only once its message is known.</summary>
    protected override void Start() => HookClose();

    /// <summary>The message for the duplicates; <paramref name="ticketsCredited"/>, when known, is what the player actually got.</summary>
    public (int Count, int Tickets) CalculateCompensation(IReadOnlyList<string> duplicateItems, int? ticketsCredited = null)
    {
        int count = 0, sum = 0;
        foreach (var entry in CompensationsData)
        {
            if (!Contains(duplicateItems, entry.ItemId)) continue;
            count++;
            sum += entry.StarTicketCompensation;
        }
        if (ticketsCredited is { } credited)
        {
            count = duplicateItems.Count;
            sum = credited;
        }
        if (CompensationTxt is not null)
        {
            CompensationTxt.Text = "You have received new items.\nYou already have " + ShopRules.Number(count)
                + " of the items.\n(Converted to " + ShopRules.Number(sum) + " Start Ticket)";
        }
        return (count, sum);
    }

    private static bool Contains(IReadOnlyList<string> list, string id)
    {
        foreach (var entry in list)
            if (entry == id) return true;
        return false;
    }
}
