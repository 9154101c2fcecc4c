using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The event shop: one tile per listed item that has a price in the event currency (that very asset, not a
/// namesake). Enabled again, it keeps the tiles it made instead of adding a second set.
/// </summary>
public sealed class EventShopManager : Behaviour
{
    private static readonly (string Key, string Name)[] CharacterNames =
    {
        ("dizuduzov", "Dizuduzov"), ("zeraziz", "Zeraziz"), ("dizer", "Dizer"), ("rivod", "Rivod"), ("vuvirur", "Vuvirur"), ("vidir", "Vidir"),
    };

    public ShopCurrency? _eventCurrency;
    public List<ShopItem> _itemList = new();
    public Template? _itemDisplayTemplate;
    public Transform? _container;

    private readonly List<EventShopDisplay> tiles = new();

    public IReadOnlyList<EventShopDisplay> Tiles => tiles;

    protected override void OnEnable() => InstantiateEventItems();

    public void InstantiateEventItems()
    {
        if (tiles.Count > 0 || _itemDisplayTemplate is null || _container is null) return;
        foreach (var item in _itemList)
        {
            if (FindEventPrice(item) is not { } price) continue;
            var tile = Objects.Instantiate(_itemDisplayTemplate, _container).GetComponent<EventShopDisplay>();
            if (tile is null) continue;
            tiles.Add(tile);
            tile.SetItemInformation(Information(item, price));
        }
    }

    public ShopItem.Price? FindEventPrice(ShopItem item)
    {
        foreach (var price in item.prices)
            if (_eventCurrency is not null && ReferenceEquals(price.currency, _eventCurrency)) return price;
        return null;
    }

    public static EventShopDisplay.EventItemInformation Information(ShopItem item, ShopItem.Price price) => item switch
    {
        CostumeItem c => new(item, item.itemName + " " + CharacterName(item.shopItemId), c.shopCostumeImg, 1.25f, null, price),
        PillarItem p => new(item, item.itemName + " Pillar", p.shopPillarImg, 0.1f, null, price),
        ScoreboardItem s => new(item, item.itemName + " Scoreboard", s.shopScoreboardImg, 0.65f, null, price),
        EmoticonItem e => new(item, item.itemName, e.shopEmoticonImg, 0.65f, null, price),
        FrameItem f => new(item, item.itemName + " Frame", f.shopFrameImg, 0.15f, null, price),
        CurrencyItem cur => new(item, item.itemName, cur.shopCurrency?.icon, 0.2f, null, price),
        _ => new(item, item.itemName, null, 1f, null, price),
    };

    /// <summary>The character named in a costume's shop id, tested in a fixed order; empty when none is.</summary>
    public static string CharacterName(string shopItemId)
    {
        foreach (var (key, name) in CharacterNames)
            if (shopItemId.Contains(key, StringComparison.Ordinal)) return name;
        return string.Empty;
    }
}
