using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Newtonsoft.Json.Linq;

namespace Nettlerun.Game.Content;

/// <summary>The downloadable catalogue as authored in catalogue.json.</summary>
public sealed class CatalogueContent
{
    public CurrencyNames currencies = new();
    public List<ShopItemEntry> shopItems = new();
    public List<LevelData> levels = new();
    public List<SeasonPassSO> seasonPasses = new();
    public List<EventSO> events = new();
    public List<RedemptionCode> redemptionCodes = new();

    public sealed class CurrencyNames
    {
        public string seasonToken = string.Empty;
        public string eventCurrency = string.Empty;
    }

    public sealed class ShopItemEntry
    {
        /// <summary>A <see cref="ShopItemType"/> name.</summary>
        public string kind = string.Empty;
        public string shopItemId = string.Empty;
        public string itemName = string.Empty;
        public string description = string.Empty;

        /// <summary>The costume, emote, frame, podium or scoreboard id sold.</summary>
        public string itemId = string.Empty;

        /// <summary>For currency items: the currency sold and how much.</summary>
        public string currencyName = string.Empty;
        public int amount;
        public bool useTime;
        public string? startTimeStamp;
        public string? endTimeStamp;
        public List<PriceEntry> prices = new();
    }

    public sealed class PriceEntry
    {
        public string currency = string.Empty;

        /// <summary>Kept as written so a price that is not a whole number can be refused by name.</summary>
        public JToken? value;
        public int discount;
    }
}
