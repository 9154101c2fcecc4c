/*
 * Reads the store page's JSON, embedded in the running assembly, into plain lists, throwing
 * InvalidOperationException when that resource is absent.
 */
using System.Reflection;
using Nettlerun.Game.Shop;
using Newtonsoft.Json;

namespace Nettlerun.Game.Content;

/// <summary>The store page's packs and sales as authored in store_packs.json.</summary>
public sealed class StorePagePacks
{
    /// <summary>
    /// A key the JSON leaves out keeps the empty list made here, so the scene can loop over it
    /// without a check.
    /// </summary>
    public List<StorePack> packs = new();
    public List<SaleEntry> sales = new();

    public sealed class SaleEntry
    {
        public string saleId = string.Empty;
        public string startDateSale = string.Empty;
        public string endDateSale = string.Empty;
        public string rewardPopup = string.Empty;
        public string rewardCompensatePopup = string.Empty;
        public string eventTracker = string.Empty;
    }

    public static StorePagePacks Load()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Nettlerun.Game.Content.store_packs.json")
            ?? throw new InvalidOperationException("The store packs are not packaged.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Blank text or a bare null deserialises to null and becomes an empty page; malformed JSON
    /// throws.
    /// </summary>
    public static StorePagePacks Parse(string json) => JsonConvert.DeserializeObject<StorePagePacks>(json) ?? new StorePagePacks();
}
