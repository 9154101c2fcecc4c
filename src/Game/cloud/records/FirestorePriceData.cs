namespace Nettlerun.Game.Cloud;

/// <summary>One price of a shop document; the value is kept as text.</summary>
public struct FirestorePriceData
{
    public string? Currency;

    public string? Value;
}
