/*
 * Runs the code redemption panel against an in-memory code store and checks messages, rewards,
 * saved records and analytics. A redemption looks the code up, checks it against the player's own
 * record, claims it from the store, then grants and saves the rewards. Redeem plays the player's
 * part by typing, tapping and running a few frames, and returns the status text. Add must put a
 * code into the store before it can be found. The panel must stop being busy after each answer,
 * refusals included.
 */
using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;
using Nettlerun.Game.Match;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.LiveOps;

public sealed class CodeRedemptionTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly RedemptionCodeManager panel;
    private readonly FakeCodes codes = new();

    public CodeRedemptionTests()
    {
        // The runtime is made current before any object is created, so that the panel and its
        // parts belong to this host.
        host.Runtime.MakeCurrent();
        var obj = new GameObject("Code Panel");
        panel = obj.AddComponent<RedemptionCodeManager>();
        panel._codeIF = obj.AddComponent<InputField>();
        panel._statusMessage = new GameObject("Status").AddComponent<UIText>();
        panel._rewardPanel = new GameObject("Rewards").AddComponent<RedemptionRewardNotifPanel>();
        // The fake store and the UI parts are all attached before the first frame runs the panel.
        panel.Codes = codes;
        host.Step();
    }

    /// <summary>
    /// Answers inside the call, with no delay. Claimed codes are kept apart from the player's
    /// record, which lets a test lose one and keep the other.
    /// </summary>
    private sealed class FakeCodes : ICodeStore
    {
        public readonly Dictionary<string, FirestoreRedemptionCodeServerData> Documents = new();
        public readonly HashSet<string> ClaimedHere = new();
        public int Claims;
        public bool Offline;

        public void Find(string code, Action<bool, FirestoreRedemptionCodeServerData> onFound, Action<string> onError)
        {
            // Keys are compared exactly, including case. Arguments are evaluated from left to
            // right, so d is filled by the lookup before it is passed on.
            if (Offline) onError("offline");
            else onFound(Documents.TryGetValue(code, out var d), d);
        }

        public void Claim(FirestoreRedemptionCodeServerData code, Action<ClaimOutcome> onClaimed, Action<string> onError)
        {
            Claims++;
            // Add returns false when the code is already in the set, so a repeated claim is
            // answered before the remaining count is looked at or lowered.
            if (!ClaimedHere.Add(code.Code!)) { onClaimed(new ClaimOutcome(false, 0, AlreadyClaimed: true)); return; }
            var d = Documents[code.Code!];
            if (d.MaxClaim == 0) { onClaimed(new ClaimOutcome(false, 0)); return; }
            // Zero has been refused above and a positive count drops by one. A negative count
            // passes through unchanged, so such a code never runs out.
            if (d.MaxClaim > 0) d.MaxClaim--;
            Documents[code.Code!] = d;
            onClaimed(new ClaimOutcome(true, d.MaxClaim));
        }
    }

    /// <summary>
    /// By default a code has ten claims left and expires 30 days after Noon, so a test names only
    /// what it wants to be different.
    /// </summary>
    private void Add(string code, int maxClaim = 10, int expiresInDays = 30, params (string Type, string Value)[] rewards)
        => codes.Documents[code] = new FirestoreRedemptionCodeServerData
        {
            Code = code,
            ExpirationDate = Noon.AddDays(expiresInDays),
            MaxClaim = maxClaim,
            RewardList = rewards.Select(r => new FirestoreRedemptionCodeReward { Type = r.Type, Value = r.Value }).ToList(),
        };

    private string Redeem(string text)
    {
        panel._codeIF!.Text = text;
        panel.OnRedeemButtonClick();
        // The frames give the panel time to handle the answer before its status is read.
        host.Step(3);
        return panel.Status;
    }

    [Theory]
    [InlineData("NOPE", RedemptionCodeManager.INVALID_CODE_MESSAGE)]
    [InlineData("OLD", RedemptionCodeManager.EXPIRED_MESSAGE)]
    [InlineData("GONE", RedemptionCodeManager.CLAIMED_BY_OTHERS_MESSAGE)]
    [InlineData("mine", RedemptionCodeManager.INVALID_CODE_MESSAGE)] // looked up exactly as typed
    public void A_refused_code_says_why_and_grants_nothing(string typed, string message)
    {
        // Zero days puts the expiration date at Noon itself, which already counts as expired.
        Add("OLD", expiresInDays: 0, rewards: ("Coin", "100"));
        Add("GONE", maxClaim: 0, rewards: ("Coin", "100"));
        Add("MINE", rewards: ("Coin", "100"));
        int coins = Player.Coin, writes = Store.Writes.Count;

        Assert.Equal(message, Redeem(typed));
        Assert.Equal(coins, Player.Coin);
        // Coins alone would not show a saved record, so the write count proves that a refusal
        // stores nothing.
        Assert.Equal(writes, Store.Writes.Count);
        Assert.False(panel.IsBusy);
    }

    [Fact]
    public void Two_coin_rewards_show_their_total_twice_and_a_second_redemption_is_refused_before_any_claim()
    {
        // The two Coin entries are added up to 150, and the reward panel shows that total on both
        // of their rows, not 100 and 50. The player still receives 150 once.
        Add("GIFT", rewards: new[] { ("Coin", "100"), ("Coin", "50"), ("StarTicket", "7") });
        int coins = Player.Coin, tickets = Player.StarTicket;

        // Success leaves a single space as the status, not an empty string.
        Assert.Equal(" ", Redeem("GIFT"));
        Assert.Equal(coins + 150, Player.Coin);
        Assert.Equal(tickets + 7, Player.StarTicket);
        Assert.Equal(new[] { ("Coin", "150"), ("Coin", "150"), ("StarTicket", "7") }, panel._rewardPanel!.Shown);
        Assert.Contains(Analytics.Events, e => e.Contains("EVENT_REDEEM_CODE", StringComparison.Ordinal));

        Assert.Equal(RedemptionCodeManager.ALREADY_CLAIMED_MESSAGE, Redeem("GIFT"));
        // Still one claim: the player's own record refuses the second attempt before the store is
        // asked to claim.
        Assert.Equal(1, codes.Claims);
        Assert.Equal(coins + 150, Player.Coin);
    }

    [Fact]
    public void A_record_lost_on_this_device_cannot_redeem_again_because_the_store_remembers_the_account()
    {
        Add("ONCE", rewards: ("Coin", "100"));
        Redeem("ONCE");
        int coins = Player.Coin;
        // Clears the local record only. The lookup now lets the code through, and it is the
        // store's claim that answers with AlreadyClaimed.
        DataManager.ResetRedemptionCodeList();

        Assert.Equal(RedemptionCodeManager.ALREADY_CLAIMED_MESSAGE, Redeem("ONCE"));
        Assert.Equal(coins, Player.Coin);
        DataManager.GetRedemptionCodeData("ONCE", out bool canClaim);
        // The refusal also puts the code back into the local record, so the next attempt can be
        // stopped without a claim.
        Assert.False(canClaim);
    }

    [Fact]
    public void A_buff_already_running_records_nothing_and_a_failed_save_never_reports_success()
    {
        // A running buff can't be granted again, so the code is not recorded as used and stays
        // claimable for later.
        GameManagerRemake.BuffEXPSeasonPassActive = true;
        Add("BUFF", rewards: ("Buff", "exp_season_pass"));
        Redeem("BUFF");
        DataManager.GetRedemptionCodeData("BUFF", out bool canClaim);
        Assert.True(canClaim);

        Add("COINS", rewards: ("Coin", "100"));
        // Set after the buff part, so only the COINS redemption meets the failing save. No reward
        // is shown for it and no event is sent.
        Store.FailWrites = true;
        Assert.Equal(RedemptionCodeManager.SAVE_FAILED_MESSAGE, Redeem("COINS"));
        Assert.Empty(panel._rewardPanel!.Shown);
        // The event list covers the whole test, so this also shows that the ungranted buff sent no
        // redemption event.
        Assert.DoesNotContain(Analytics.Events, e => e.Contains("EVENT_REDEEM_CODE", StringComparison.Ordinal));
    }

    [Fact]
    public void No_answer_from_the_store_says_so_and_the_panel_takes_taps_again()
    {
        codes.Offline = true;
        Assert.Equal(RedemptionCodeManager.NO_ANSWER_MESSAGE, Redeem("ANY"));
        // An error must release the panel as well, or one lost connection would block further
        // tries.
        Assert.False(panel.IsBusy);
    }
}
