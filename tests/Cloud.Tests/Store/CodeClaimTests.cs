/*
 * Tests claiming redemption codes, where MaxClaim holds the uses left and each grant takes one.
 * ClaimCodeAsync only counts uses, while ClaimCodeOnceAsync and ClaimGiftOnceAsync also remember
 * which account has claimed. Two tests start a thousand claims in parallel to show that the check
 * and the decrement act as one step. ClaimOutcome carries whether the claim was granted, the uses
 * left and whether the account had claimed before.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class CodeClaimTests : IDisposable
{
    private readonly StoreFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public async Task The_last_use_goes_to_one_claimer_and_then_claims_are_refused()
    {
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "HELLO"), ("MaxClaim", 1)));
        Assert.Equal(new ClaimOutcome(true, 0), await f.Service.ClaimCodeAsync(f.Alice, "c1"));
        // The count has reached 0, so Bob gets an ordinary refusal and not an exception; it must
        // not go down to -1, which would mean unlimited.
        Assert.Equal(new ClaimOutcome(false, 0), await f.Service.ClaimCodeAsync(f.Bob, "c1"));
        Assert.Equal(0, (await f.Service.GetAsync(f.Admin, "REDEMPTION_CODE", "c1")).GetLong("MaxClaim"));
    }

    [Fact]
    public async Task An_unlimited_code_always_grants_and_is_never_written()
    {
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "ALL"), ("MaxClaim", -1)));
        // A version changes with each write, so an equal version afterwards proves that claims on
        // a -1 code never wrote the document.
        var before = (await f.Service.GetAsync(f.Admin, "REDEMPTION_CODE", "c1")).Version;
        for (var i = 0; i < 3; i++)
        {
            Assert.True((await f.Service.ClaimCodeAsync(f.Alice, "c1")).Granted);
        }
        Assert.Equal(before, (await f.Service.GetAsync(f.Admin, "REDEMPTION_CODE", "c1")).Version);
    }

    [Theory]
    [InlineData("missing", CloudErrorCode.NotFound)]
    [InlineData("no-count", CloudErrorCode.FailedPrecondition)]
    [InlineData("text-count", CloudErrorCode.FailedPrecondition)]
    public async Task A_claim_that_cannot_be_decided_fails(string id, CloudErrorCode expected)
    {
        // Both broken codes are seeded for each case, and "missing" is never created. MaxClaim as
        // the text "5" counts as undecidable and is not converted to a number.
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "no-count", StoreFixture.Doc(("Code", "X")));
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "text-count", StoreFixture.Doc(("Code", "Y"), ("MaxClaim", "5")));
        var error = await Assert.ThrowsAsync<CloudException>(() => f.Service.ClaimCodeAsync(f.Alice, id));
        Assert.Equal(expected, error.Code);
    }

    [Fact]
    public async Task A_thousand_concurrent_claims_on_a_hundred_uses_grant_exactly_a_hundred()
    {
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "RUSH"), ("MaxClaim", 100)));
        // Only two accounts make the calls, 500 each, so many grants go to the same account: this
        // method sets no limit per account.
        var claims = Enumerable.Range(0, 1000).Select(i => Task.Run(() => f.Service.ClaimCodeAsync(i % 2 == 0 ? f.Alice : f.Bob, "c1")));
        var outcomes = await Task.WhenAll(claims);
        Assert.Equal(100, outcomes.Count(o => o.Granted));
        Assert.Equal(0, (await f.Service.GetAsync(f.Admin, "REDEMPTION_CODE", "c1")).GetLong("MaxClaim"));
    }

    [Fact]
    public async Task A_code_claimed_once_per_account_by_a_thousand_players_grants_a_hundred_and_never_twice_to_one()
    {
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "ONCE"), ("MaxClaim", 100)));
        var players = Enumerable.Range(0, 1000).Select(i => CallerIdentity.Player("player-" + i, null)).ToArray();
        var outcomes = await Task.WhenAll(players.Select(p => Task.Run(() => f.Service.ClaimCodeOnceAsync(p, "c1"))));
        Assert.Equal(100, outcomes.Count(o => o.Granted));
        // The 900 refusals are for lack of uses. Each player claims once, so none of them may be
        // reported as a repeat.
        Assert.DoesNotContain(outcomes, o => o.AlreadyClaimed);

        // Task.WhenAll keeps the order of its tasks, so an index in outcomes is also the index of
        // the player who made that claim.
        var winner = players[Array.FindIndex(outcomes, o => o.Granted)];
        // No uses are left either, but the earlier claim is still what gets reported.
        Assert.Equal(new ClaimOutcome(false, 0, AlreadyClaimed: true), await f.Service.ClaimCodeOnceAsync(winner, "c1"));
        Assert.Equal(0, (await f.Service.GetAsync(f.Admin, "REDEMPTION_CODE", "c1")).GetLong("MaxClaim"));
    }

    [Fact]
    public async Task A_second_claim_by_one_account_takes_no_use_and_a_gift_is_given_once_per_account()
    {
        await f.Service.SetAsync(f.Admin, "REDEMPTION_CODE", "c1", StoreFixture.Doc(("Code", "TWICE"), ("MaxClaim", 5)));
        Assert.Equal(new ClaimOutcome(true, 4), await f.Service.ClaimCodeOnceAsync(f.Alice, "c1"));
        Assert.True((await f.Service.ClaimCodeOnceAsync(f.Alice, "c1")).AlreadyClaimed);
        // The count goes from 5 to 4 for Alice, stays at 4 for her repeat and drops to 3 for Bob.
        // A result of 2 would mean the repeat had used one up.
        Assert.Equal(new ClaimOutcome(true, 3), await f.Service.ClaimCodeOnceAsync(f.Bob, "c1"));

        Assert.True(await f.Service.ClaimGiftOnceAsync(f.Alice, "open-beta"));
        Assert.False(await f.Service.ClaimGiftOnceAsync(f.Alice, "open-beta"));
        Assert.True(await f.Service.ClaimGiftOnceAsync(f.Bob, "open-beta"));
        // Nobody reads the ledger, so no one learns who claimed what.
        await Assert.ThrowsAsync<CloudException>(() => f.Service.GetCollectionAsync(f.Alice, "CLAIM_LEDGER"));
    }
}
