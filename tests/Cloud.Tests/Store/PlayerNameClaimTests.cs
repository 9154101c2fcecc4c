/*
 * Tests claiming a player name: a name held by another player is refused whatever its case, and a
 * refusal leaves the caller's document as it was. xUnit runs InitializeAsync before each test
 * case, so every case starts with Alice and Bob holding their own names.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class PlayerNameClaimTests : IAsyncLifetime
{
    private readonly StoreFixture f = new();

    public async Task InitializeAsync()
    {
        // Coin is there to show that a claim, granted or refused, leaves other fields alone.
        await f.Service.SetAsync(f.Alice, "PLAYER", "alice-account", StoreFixture.Doc(("PlayerName", "Alice"), ("Coin", 7)));
        await f.Service.SetAsync(f.Bob, "PLAYER", "bob-account", StoreFixture.Doc(("PlayerName", "Bob")));
    }

    public Task DisposeAsync()
    {
        f.Dispose();
        return Task.CompletedTask;
    }

    private async Task<string?> NameOf(CallerIdentity caller, string id) => (await f.Service.GetAsync(caller, "PLAYER", id)).GetString("PlayerName");

    /// <summary>
    /// "bOB" differs from Bob's name only in case and is refused, while "alice" is granted because
    /// its holder is the caller.
    /// </summary>
    [Theory]
    [InlineData("Bob", false)]
    [InlineData("bOB", false)]
    [InlineData("Ünal", true)]
    [InlineData("alice", true)]
    [InlineData("Alicia", true)]
    public async Task A_name_another_player_holds_in_any_case_is_refused_and_nothing_is_written(string name, bool claimed)
    {
        Assert.Equal(claimed, await f.Service.ClaimPlayerNameAsync(f.Alice, name));
        // A granted name is stored with the case given: "alice" replaces "Alice".
        Assert.Equal(claimed ? name : "Alice", await NameOf(f.Alice, "alice-account"));
        Assert.Equal(7, (await f.Service.GetAsync(f.Alice, "PLAYER", "alice-account")).GetLong("Coin"));
    }

    [Fact]
    public async Task Case_is_compared_beyond_ascii()
    {
        await f.Service.ClaimPlayerNameAsync(f.Bob, "Ünal");
        // Folding only ASCII letters would see Ü and ü as different and grant this claim.
        Assert.False(await f.Service.ClaimPlayerNameAsync(f.Alice, "üNAL"));
    }

    [Fact]
    public async Task Two_players_racing_for_one_name_leave_exactly_one_holder()
    {
        for (int round = 0; round < 10; round++)
        {
            string name = "Racer" + round;
            var a = f.Service.ClaimPlayerNameAsync(f.Alice, name);
            // Bob asks for "RACER0" against "Racer0", so the race also depends on the
            // case-insensitive comparison. A new name each round keeps earlier winners from
            // mattering.
            var b = f.Service.ClaimPlayerNameAsync(f.Bob, name.ToUpperInvariant());
            var answers = await Task.WhenAll(a, b);
            Assert.Equal(1, answers.Count(x => x));
        }
    }

    [Fact]
    public async Task Nobody_cannot_rename_and_a_blank_name_is_refused()
    {
        var denied = await Assert.ThrowsAsync<CloudException>(() => f.Service.ClaimPlayerNameAsync(CallerIdentity.Nobody, "Zed"));
        Assert.Equal(CloudErrorCode.PermissionDenied, denied.Code);
        // Alice may rename, so only the blank name can cause this refusal.
        var blank = await Assert.ThrowsAsync<CloudException>(() => f.Service.ClaimPlayerNameAsync(f.Alice, "  "));
        Assert.Equal(CloudErrorCode.InvalidArgument, blank.Code);
    }
}
