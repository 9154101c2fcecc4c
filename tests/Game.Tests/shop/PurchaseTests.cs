/*
 * Runs shop purchases through the same steps as the confirm button and checks money, ownership,
 * transactions, saves and the event raised at the end. Payment and grant happen in memory first,
 * then the save is attempted, and its result decides between the success and the save-failed
 * event. A refusal comes before all of that and leaves the balance alone. The fake store can fail
 * a write or hold it open, which lets the tests look at the state in between.
 */
using Nettlerun.Game.Core;
using Nettlerun.Game.Shop;

namespace Nettlerun.Game.Tests.Shop;

public sealed class PurchaseTests : ShopFixture
{
    /// <summary>
    /// The ways a purchase can end. NotSaved differs from Refused in that the price is gone and the
    /// item is owned, though no write reached the store.
    /// </summary>
    public enum Outcome
    {
        Bought,
        Refused,
        NotSaved,
    }

    [Theory]
    [InlineData(1500, 1500, 1500, false, Outcome.Bought, 0)]
    [InlineData(2000, 1500, 1500, false, Outcome.Bought, 500)]
    [InlineData(1499, 1500, 1500, false, Outcome.Refused, 1499)]
    // "Not for sale" is -1 in the catalogue; paying it would give money.
    [InlineData(100, -1, -1, false, Outcome.Refused, 100)]
    // A price the item is not listed at (missing, or changed under the dialog) is never charged.
    [InlineData(2000, 1500, 1000, false, Outcome.Refused, 2000)]
    // The save fails: paid and granted in memory for the next save, no success shown.
    [InlineData(2000, 1500, 1500, true, Outcome.NotSaved, 500)]
    public void A_costume_purchase_is_all_or_nothing(int balance, int listed, int charged, bool saveFails, Outcome outcome, int left)
    {
        Player.Coin = balance;
        Store.FailWrites = saveFails;
        var knight = Costume("cos_dizer_knight", "Rare", Price(Coins, listed));

        Assert.True(Buy(NewPurchase(), knight, Coins, charged));

        Assert.Equal(left, Player.Coin);
        Assert.Equal(outcome != Outcome.Refused, DataManager.CheckPurchasedCostume("cos_dizer_knight"));
        // A refused purchase may leave the transaction list null, which counts as zero here.
        Assert.Equal(outcome == Outcome.Refused ? 0 : 1, Player.ProductTransactionList?.Count ?? 0);
        // Just one of the three events is raised per purchase, so a failed save counts neither as
        // a success nor as a refusal.
        Assert.Equal((outcome == Outcome.Bought ? 1 : 0, outcome == Outcome.Refused ? 1 : 0, outcome == Outcome.NotSaved ? 1 : 0), (Successes, Failures, SaveFailures));
        Assert.Equal(outcome == Outcome.Bought ? 1 : 0, Store.Writes.Count);
        if (outcome == Outcome.Bought) Assert.Contains("cos_dizer_knight", Store.Writes[0]);
    }

    [Fact]
    public void Success_is_shown_only_once_the_store_has_committed_the_save()
    {
        Player.StarTicket = 100;
        // Holding the write keeps the purchase open between payment and commit. Buy returns false
        // there because the end callback has not run yet.
        Store.HoldWrites = true;
        var step = NewPurchase();
        var gold = Podium("pillar_gold", Price(Tickets, 60));

        Assert.False(Buy(step, gold, Tickets, 60));
        // The price is taken before the save finishes: 100 - 60 leaves 40 tickets while no success
        // has been reported.
        Assert.Equal((0, 40), (Successes, Player.StarTicket));
        Assert.True(step.IsBusy);
        // A second confirm while the first is saving is refused without paying.
        Assert.True(Buy(step, gold, Tickets, 60));
        Assert.Equal(40, Player.StarTicket);

        Store.CompleteHeldWrite();
        Assert.Equal(1, Successes);
        Assert.True(DataManager.CheckPurchasedPodium("pillar_gold"));
        Assert.Single(Player.ProductTransactionList!);
    }

    [Fact]
    public void An_event_item_is_paid_in_the_event_currency_and_an_owned_item_is_not_bought_again()
    {
        Player.EventCurrency = 300;
        var lantern = Costume("cos_dizuduzov_lantern", "Uncommon", Price(Lanterns, 250));
        Assert.True(Buy(NewPurchase(), lantern, Lanterns, 250));
        Assert.True(Buy(NewPurchase(), lantern, Lanterns, 250));

        // The first purchase leaves 300 - 250 = 50. The second ends as a failure and adds no
        // transaction.
        Assert.Equal((50, 1, 1), (Player.EventCurrency, Successes, Failures));
        Assert.Single(Player.ProductTransactionList!);
        // The transaction stores the currencyName set on the currency object, not the name of its
        // type.
        Assert.Equal("RamadanLantern", Player.ProductTransactionList![0].Currency);
    }

    [Fact]
    public void A_purchase_with_no_store_to_save_to_is_never_shown_as_saved()
    {
        Player.Coin = 2000;
        // With no store attached the purchase still pays and grants in memory, 2000 - 800 = 1200,
        // and then ends as a failed save.
        SaveManager.Attach(null);
        Buy(NewPurchase(), Costume("cos_rivod_bee", "Uncommon", Price(Coins, 800)), Coins, 800);
        Assert.Equal((0, 1, 1200), (Successes, SaveFailures, Player.Coin));
    }

    /// <summary>
    /// The clock stands at 7:00:00 PM local time. The first two rows start or end at that very
    /// second, the third starts one second later and the fourth ended one second earlier.
    /// </summary>
    [Theory]
    // The window is tested in local time (UTC+7 here), both ends included.
    [InlineData("01/03/2026 07:00:00 PM", "02/03/2026 12:00:00 AM", true)]
    [InlineData("01/03/2026 06:00:00 PM", "01/03/2026 07:00:00 PM", true)]
    [InlineData("01/03/2026 07:00:01 PM", "02/03/2026 12:00:00 AM", false)]
    [InlineData("01/03/2026 12:00:00 PM", "01/03/2026 06:59:59 PM", false)]
    public void An_item_off_its_sale_window_cannot_be_bought(string start, string end, bool onSale)
    {
        Player.Coin = 1000;
        var item = Podium("pillar_candy", Price(Coins, 500));
        item.useTime = true;
        item.startTimeStamp = start;
        item.endTimeStamp = end;

        // The rule is checked by itself and then through a purchase, so the shop cannot show one
        // answer and charge by another.
        Assert.Equal(onSale, ShopRules.IsOnSale(item));
        Buy(NewPurchase(), item, Coins, 500);

        Assert.Equal(onSale ? 500 : 1000, Player.Coin);
    }

    /// <summary>
    /// The discount is a percentage: 120 less 20% is 96, and 99 at 50% is 49.5, charged as 50. A
    /// discount of 150% would go below zero and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(120, 0, 120)]
    [InlineData(120, 20, 96)]
    [InlineData(99, 50, 50)]
    [InlineData(100, 150, 0)]
    public void A_discount_shown_is_the_discount_charged(int value, int discount, int charged)
    {
        Player.Coin = 500;
        var price = Price(Coins, value, discount);
        Assert.Equal(charged, ShopRules.Charged(price));
        Buy(NewPurchase(), Podium("pillar_stone", price), Coins, charged);
        Assert.Equal(500 - charged, Player.Coin);
    }
}
