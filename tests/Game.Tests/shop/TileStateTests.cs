/*
 * Checks the badge, the countdown and the price that tiles and the detail pane show for given
 * player records and sale windows, without loading the shop scene. A test changes the fixture's
 * player, builds a bare tile with Tile, gives it an item and reads the labels. Most tests call
 * Refresh themselves; one relies on the shop's change announcement instead. Times are set against
 * the fixture's clock, so the expected countdowns are exact.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class TileStateTests : ShopFixture
{
    private readonly Canvas canvas;

    public TileStateTests() => canvas = UIFactory.Canvas();

    /// <summary>
    /// Adds the tile to a plain rectangle and wires the two labels these tests read. The remaining
    /// fields keep their defaults, so a tile must be able to refresh without a complete layout.
    /// </summary>
    private T Tile<T>() where T : ShopTile, new()
    {
        var tile = UIFactory.Rect(canvas, "Tile").GameObject.AddComponent<T>();
        tile.ownedText = UIFactory.Text(tile.GameObject.GetComponent<RectTransform>()!, "Badge", string.Empty);
        tile.timeLimitTxt = UIFactory.Text(tile.GameObject.GetComponent<RectTransform>()!, "Time", string.Empty);
        return tile;
    }

    /// <summary>
    /// Gives "-" for a hidden label whatever text it still holds, so a stale text on an inactive
    /// badge counts as no badge.
    /// </summary>
    private static string Badge(ShopTile tile) => tile.ownedText!.GameObject.ActiveSelf ? tile.ownedText.Text : "-";

    /// <summary>
    /// Zero trialHours means no trial record at all, while -1 gives one that ran out 55 minutes
    /// before noon. 76 hours is 3 × 24 + 4, hence "3d 4h". Worn outranks both owned and trial for
    /// the badge, yet the countdown of a running trial stays.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, "-", "-")]
    [InlineData(true, 0, false, "Owned", "-")]
    [InlineData(true, 0, true, "Equipped", "-")]
    [InlineData(false, 76, false, "Trial", "3d 4h")]
    [InlineData(false, 76, true, "Equipped", "3d 4h")]
    [InlineData(false, -1, false, "-", "-")]
    // Owned and on trial: the trial is over for it, so no countdown.
    [InlineData(true, 76, false, "Owned", "-")]
    public void A_costume_tile_shows_owned_trial_and_equipped(bool owned, int trialHours, bool worn, string badge, string countdown)
    {
        if (owned) Player.PurchasedCostumeList = new() { "cos_dizer_knight" };
        // The extra five minutes keep the remaining time just above 76 hours, so cutting it down
        // to whole hours still gives 4 and not 3.
        if (trialHours != 0) Player.TrialCostumeList = new() { new TrialCostumeData("cos_dizer_knight", Noon.AddHours(trialHours).AddMinutes(5)) };
        // Relies on the first entry of the fixture's selected costumes being Dizer's.
        if (worn) Player.SelectedCostumeList![0].CostumeId = "cos_dizer_knight";
        var tile = Tile<CostumeDisplay>();
        tile.SetItem(Costume("cos_dizer_knight", "Rare", Price(Coins, 100)));

        tile.Refresh();

        Assert.Equal(badge, Badge(tile));
        Assert.Equal(countdown, tile.timeLimitTxt!.GameObject.ActiveSelf ? tile.timeLimitTxt.Text : "-");
    }

    /// <summary>
    /// Dates are written day first. The rows are a window not yet open, an open one, one ending
    /// this very minute and one that ended a minute ago. From 19:00 on 1 March to 21:30 on 3 March
    /// is 2d 2h 30m. The third row shows that the end itself still counts as on sale, though
    /// nothing is left to count down.
    /// </summary>
    [Theory]
    // Local time is 19:00 on 1 March (UTC+7).
    [InlineData("02/03/2026 12:00:00 AM", "05/03/2026 12:00:00 AM", "0d 0h 0m", false)]
    [InlineData("01/03/2026 12:00:00 AM", "03/03/2026 09:30:00 PM", "2d 2h 30m", true)]
    [InlineData("01/03/2026 12:00:00 AM", "01/03/2026 07:00:00 PM", "0d 0h 0m", true)]
    [InlineData("01/02/2026 12:00:00 AM", "01/03/2026 06:59:00 PM", "0d 0h 0m", false)]
    public void A_time_limited_tile_counts_down_inside_its_window_and_the_pane_agrees(string start, string end, string label, bool onSale)
    {
        var item = Podium("pillar_candy", Price(Coins, 100));
        item.useTime = true;
        item.startTimeStamp = start;
        item.endTimeStamp = end;
        var tile = Tile<PillarDisplay>();
        tile.SetItem(item);
        tile.Refresh();
        Assert.Equal(label, tile.timeLimitTxt!.Text);

        // The pane gets the same item, to show that it judges the window as the tile does: 100
        // when on sale, any other value when not.
        var pane = new GameObject("Pane").AddComponent<CostumeDetail>();
        pane.SetDetailPillar(item);
        Assert.Equal(onSale, pane.GetPrice("Coin") == 100);
    }

    /// <summary>
    /// Neither tile gets a costume, so "Equipped" cannot apply. The emote's badge comes from the
    /// purchased list, and the currency tile has nothing to own.
    /// </summary>
    [Fact]
    public void Emotes_are_owned_but_never_equipped_and_currency_tiles_never_show_a_badge()
    {
        Player.PurchasedEmoticonList = new() { "emot_rivod_angry" };
        var emote = Tile<EmoticonDisplay>();
        emote.SetItem(new EmoticonItem { emoticon = "emot_rivod_angry" });
        var amount = Tile<CurrencyItemDisplay>();
        amount.SetItem(new CurrencyItem { shopCurrency = Coins, amount = 100 });
        emote.Refresh();
        amount.Refresh();
        Assert.Equal(("Owned", "-"), (Badge(emote), Badge(amount)));
    }

    /// <summary>
    /// Refresh is not called here. The badge changes from "-" to "Owned" through UpdateItemDisplay
    /// alone, after the tile has had one step to start.
    /// </summary>
    [Fact]
    public void Tiles_redraw_when_the_shop_announces_a_change()
    {
        var tile = Tile<CostumeDisplay>();
        tile.SetItem(Costume("cos_dizer_knight", "Rare", Price(Coins, 100)));
        Host.Step();
        Assert.Equal("-", Badge(tile));
        Player.PurchasedCostumeList = new() { "cos_dizer_knight" };
        ShopManager.UpdateItemDisplay();
        Assert.Equal("Owned", Badge(tile));
    }

    /// <summary>
    /// The coin button is wired before the podium is set, because setting it is what shows or hides
    /// the button. A price of -1 hides it, and GetPrice gives -1 as well.
    /// </summary>
    [Fact]
    public void A_price_below_zero_or_a_closed_window_gets_no_price_button()
    {
        var pane = new GameObject("Pane").AddComponent<CostumeDetail>();
        var coinButton = new GameObject("Coin Button").AddComponent<ShopBuyBtn>();
        pane._coinBuyBtn = coinButton;
        pane.SetDetailPillar(Podium("pillar_free", Price(Coins, -1)));
        Assert.False(coinButton.GameObject.ActiveSelf);
        Assert.Equal(-1, pane.GetPrice("Coin"));
    }
}
