/*
 * Covers the popups that hand out gifts: who sees them, what they add to the player record and
 * that a gift is not paid twice. The constructor puts a scripted gift store into the static
 * CloudGiftNotification.Gifts, and OnDispose puts the earlier one back. Show builds a popup and
 * opens it by one of two routes. The tests then close it or collect from it, step the host and
 * compare Player with the balances noted beforehand.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.LiveOps;

public sealed class GiftNotificationTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly FakeGifts gifts = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier store by the
    /// time the static is overwritten.
    /// </summary>
    private readonly IGiftStore before = CloudGiftNotification.Gifts;

    public GiftNotificationTests()
    {
        host.Runtime.MakeCurrent();
        CloudGiftNotification.Gifts = gifts;
        Player.Email = "beta.player@example.com";
        Player.UserId = "PUB123";
    }

    protected override void OnDispose() => CloudGiftNotification.Gifts = before;

    /// <summary>
    /// Answers inside the call itself, so a test controls the outcome through Listed and
    /// ClaimedByAccount without waiting for a reply.
    /// </summary>
    private sealed class FakeGifts : IGiftStore
    {
        public bool Listed = true;
        public readonly HashSet<string> ClaimedByAccount = new();
        public int Queries;

        public void IsListed(GiftCampaign campaign, string who, Action<bool> onAnswer)
        {
            Queries++;
            onAnswer(Listed);
        }

        /// <summary>
        /// HashSet.Add returns true for a new key and false for one already present, which gives
        /// the once-per-account rule: the first claim succeeds and a repeat is refused.
        /// </summary>
        public void ClaimOnce(string giftKey, Action<bool> onAnswer) => onAnswer(ClaimedByAccount.Add(giftKey));

        public void RecordClaim(GiftCampaign campaign, string userId, string playerName, string time)
        {
        }
    }

    /// <summary>
    /// The fields are set before the first step, so the popup has its key and close button when it
    /// first runs. With onDemand it opens through ShowNotificationOnce, which the tests expect to
    /// ignore the listing; otherwise ShowNotification applies its conditions. The last step lets
    /// the result reach WasShown.
    /// </summary>
    private T Show<T>(bool onDemand = false) where T : EventNotification, new()
    {
        var obj = new GameObject(typeof(T).Name);
        var popup = obj.AddComponent<T>();
        popup._key = typeof(T).Name;
        popup._cancelBtn = obj.AddComponent<Button>();
        host.Step();
        if (onDemand) popup.ShowNotificationOnce();
        else popup.ShowNotification();
        host.Step();
        return popup;
    }

    [Theory]
    [InlineData(true, false, false, true, true)] // listed: shows and grants once
    [InlineData(false, false, false, false, false)] // not listed
    [InlineData(true, true, false, false, false)] // already received on this record
    [InlineData(true, false, true, true, false)] // the store already gave it to this account (another device, a lost record)
    public void The_open_beta_gift_shows_to_listed_players_and_is_granted_once_per_account(bool listed, bool received, bool claimedElsewhere, bool shows, bool grants)
    {
        gifts.Listed = listed;
        Player.HasReceivedOpenBetaCompensation = received;
        // Puts the claim in the store while the player record still says not received. The popup
        // therefore shows, but ClaimOnce answers false and no coins or tickets may be added.
        if (claimedElsewhere) gifts.ClaimedByAccount.Add(nameof(GiftCampaign.OpenBeta));
        int coins = Player.Coin, tickets = Player.StarTicket;

        var popup = Show<OpenBetaCompensationNotification>();
        Assert.Equal(shows, popup.WasShown);
        if (popup.WasShown) popup.OnCancelButtonClicked();
        host.Step(2);

        Assert.Equal(grants ? coins + 200 : coins, Player.Coin);
        Assert.Equal(grants ? tickets + 200 : tickets, Player.StarTicket);
        // When the store refuses the claim, the flag on the record stays false as well; it turns
        // true together with a grant.
        Assert.Equal(received || grants, Player.HasReceivedOpenBetaCompensation);
    }

    [Fact]
    public void Opened_on_demand_a_gift_shows_to_anyone_but_grants_only_to_listed_players()
    {
        // Opening on demand gets past the listing for display, but not for payment: the popup
        // shows, yet the balance and the received flag stay as they were.
        gifts.Listed = false;
        int coins = Player.Coin;
        var popup = Show<PlayWithGMRewardNotification>(onDemand: true);
        Assert.True(popup.WasShown);
        popup.OnCancelButtonClicked();
        host.Step(2);
        Assert.Equal(coins, Player.Coin);
        Assert.False(Player.HasReceivedPlayWithGMReward);
    }

    [Theory]
    [InlineData("feedback.player@example.com", false, true)]
    [InlineData("", false, false)]
    [InlineData("someone.else@example.com", false, false)]
    [InlineData("feedback.player@example.com", true, false)] // already owns the costume
    public void The_survey_costume_goes_to_listed_addresses_that_lack_it(string email, bool owns, bool shows)
    {
        var source = ReadCSVFile.TextSource;
        // The address list is read while this source is in place, and the earlier source is
        // restored before the popup opens. The popup then has to work from the list already read.
        ReadCSVFile.TextSource = name => name == ReadCSVFile.FeedbackEmailResource ? "feedback.player@example.com" : null;
        ReadCSVFile.GetCSVFile(ReadCSVFile.FeedbackEmailResource);
        ReadCSVFile.TextSource = source;
        Player.Email = email;
        if (owns) DataManager.AddPurchasedCostume(FeedbackRewardNotification.Costume);

        var popup = Show<FeedbackRewardNotification>();
        Assert.Equal(shows, popup.WasShown);
        if (popup.WasShown) popup.OnCancelButtonClicked();
        host.Step(2);
        // An owner still has the costume although no popup appeared, so the expected result is
        // shown or owned.
        Assert.Equal(shows || owns, DataManager.GetPurchasedCostumeList().Contains(FeedbackRewardNotification.Costume));
    }

    /// <summary>
    /// Records popup requests as a key and a number of converted items, with a null list counted as
    /// zero. The test does not pass it to the notification; being present in the scene is enough
    /// for it to be used.
    /// </summary>
    private sealed class Popups : Behaviour, IRewardPopupHost
    {
        public readonly List<(string Key, int Converted)> Shown = new();

        public void ShowPopup(string key, IReadOnlyList<string>? convertedItems = null) => Shown.Add((key, convertedItems?.Count ?? 0));
    }

    [Fact]
    public void A_free_pack_of_owned_costumes_refunds_their_star_ticket_price_marks_the_pack_taken_and_saves_once()
    {
        // The costume has two prices, 40 star tickets and 900 coins, so the refund check also
        // shows which currency is chosen.
        DataManager.SetServerData(new ServerData
        {
            ShopItemList = new() { new ShopItemsData { ItemId = "cos_a", Prices = new() { new PriceData { Currency = "StarTicket", Value = 40 }, new PriceData { Currency = "Coin", Value = 900 } } } },
        });
        DataManager.AddPurchasedCostume("cos_a");
        var popups = new GameObject("Popups").AddComponent<Popups>();
        var popup = Show<FreeRewardNotification>();
        popup.freeRewardId = "free_pack";
        popup.rewardPopupKey = "got it";
        popup.rewardCompenPopupKey = "converted";
        popup.freeRewardList.Add(new FreeRewardNotification.FreeReward { RewardType = FreeRewardNotification.FreeRewardType.Costume, RewardValue = "cos_a" });
        popup.freeRewardList.Add(new FreeRewardNotification.FreeReward { RewardType = FreeRewardNotification.FreeRewardType.Costume, RewardValue = "cos_b" });
        // Taken after the costume was added, so writes made by the set-up do not count towards the
        // single save expected below.
        int tickets = Player.StarTicket, writes = Store.Writes.Count;

        popup.ReceiveReward();
        // The repeat must change nothing: tickets rise by 40 rather than 80, with one popup and
        // one write for both calls.
        popup.ReceiveReward();
        host.Step(2);

        Assert.Equal(tickets + 40, Player.StarTicket);
        Assert.Contains("cos_b", DataManager.GetPurchasedCostumeList());
        Assert.False(DataManager.IsEligibleForSale("free_pack"));
        // One owned costume is enough to select the compensation key in place of "got it". The
        // count is 1 because cos_a was converted while cos_b was really granted.
        Assert.Equal(new[] { ("converted", 1) }, popups.Shown);
        Assert.Equal(writes + 1, Store.Writes.Count);
    }
}
