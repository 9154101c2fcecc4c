using System.Globalization;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

/// <summary>
/// The rules every shop path shares, so a tile, the detail pane and the purchase step never disagree: one sale
/// window test (local time, both ends included), one charged amount per price, one season test.
/// </summary>
public static class ShopRules
{
    public const string SeasonPassCurrency = "SeasonPass";

    /// <summary>The item can be bought now: not time-limited, or inside its window.</summary>
    public static bool IsOnSale(ShopItem item) => !item.useTime || TimeManager.CheckShopDate(item.startTimeStamp, item.endTimeStamp);

    /// <summary>The player already has the item; currency amounts are never owned.</summary>
    public static bool IsOwned(ShopItem item) => item switch
    {
        CostumeItem c => DataManager.CheckPurchasedCostume(c.costume.costumeId),
        PillarItem p => DataManager.CheckPurchasedPodium(p.pillar.pillarId),
        ScoreboardItem s => DataManager.CheckPurchasedScoreboard(s.scoreboard.scoreboardId),
        EmoticonItem e => DataManager.CheckPurchasedEmoticon(e.emoticon),
        FrameItem f => DataManager.CheckPurchasedAvatarFrame(f.frame.itemId),
        _ => false,
    };

    /// <summary>A price the item may be bought at: zero or more (below zero is the catalogue's "not for sale").</summary>
    public static bool IsForSale(ShopItem.Price price) => price.value >= 0;

    /// <summary>The amount a purchase at this price takes: the value less its discount, which is exactly what the button shows.</summary>
    public static int Charged(ShopItem.Price price)
    {
        if (price.value <= 0 || price.discountPercentage < 1) return price.value;
        int discount = Math.Min(price.discountPercentage, 100);
        return price.value - (int)((long)price.value * discount / 100);
    }

    public static bool HasDiscount(ShopItem.Price price) => price.value > 0 && price.discountPercentage >= 1;

    /// <summary>Priced in the current season's token or through the season pass.</summary>
    public static bool IsSeasonPriced(ShopItem item)
    {
        var token = DataManager.GetCurrentSeasonTokenName();
        foreach (var price in item.prices)
        {
            var name = price.currency.currencyName;
            if (name == SeasonPassCurrency || (!string.IsNullOrEmpty(token) && name == token)) return true;
        }
        return false;
    }

    /// <summary>"2d 5h 7m" to the end of the window, or "0d 0h 0m" outside it.</summary>
    public static string WindowLabel(ShopItem item)
    {
        if (!TimeManager.CheckShopDate(item.startTimeStamp, item.endTimeStamp)) return "0d 0h 0m";
        var left = TimeManager.GetRemainingTime(item.endTimeStamp);
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return Whole(left.TotalDays) + "d " + left.Hours.ToString(CultureInfo.InvariantCulture) + "h " + left.Minutes.ToString(CultureInfo.InvariantCulture) + "m";
    }

    /// <summary>"3d 4h" from UTC now to the end of a trial; "0d 0h" once it has passed.</summary>
    public static string TrialLabel(DateTime endUtc)
    {
        var left = endUtc - TimeManager.UtcNow;
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return Whole(left.TotalDays) + "d " + left.Hours.ToString(CultureInfo.InvariantCulture) + "h";
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Whole(double days) => ((int)Math.Floor(days)).ToString(CultureInfo.InvariantCulture);
}
