namespace Nettlerun.Game.Core;

/// <summary>The currency amounts for sale.</summary>
public sealed class CurrencyProduct
{
    public List<CurrencyItem> items = new();
}
