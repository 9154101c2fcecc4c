namespace Nettlerun.Game.Shop;

/// <summary>One line of a pack's contents: currency amounts, an item by id, or the season-pass boost.</summary>
public sealed class PackPayout
{
    public enum PayoutType
    {
        Other = 0,
        Currency = 1,
        Item = 2,
    }

    public PayoutType type;
    public string subtype = string.Empty;
    public double quantity;
    public string data = string.Empty;

    /// <summary>The amount as a whole number, cut towards zero.</summary>
    public int Whole => quantity is >= int.MaxValue ? int.MaxValue : quantity <= int.MinValue ? int.MinValue : (int)quantity;
}
