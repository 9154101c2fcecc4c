/*
 * Checks that a player name stays unique when two fresh accounts bring the same one, ignoring
 * letter case. SetUpNewPlayer takes an account through sign-in, load, first record and name claim,
 * and returns once the result is saved. The test runs it twice with a sign-out between, then reads
 * both records back from the store through Admin, because DataManager holds just the player set up
 * last.
 */
using Nettlerun.Game.Cloud;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Cloud;

namespace Nettlerun.Game.Tests.NewPlayer;

/// <summary>New players set up one after the other over one embedded store, each through its own sign-in.</summary>
public sealed class FirstNameClaimTests : CloudTestBase
{
    public FirstNameClaimTests() => ContentCatalogue.Load().InstallCosmetics();

    [Fact]
    public async Task Two_new_players_whose_accounts_carry_one_name_never_both_hold_it()
    {
        string first = SetUpNewPlayer("Alice");
        Services.Auth.SignOut();
        // Differs from the first name in letter case alone, so a claim that compared exact text
        // would let both players through.
        string second = SetUpNewPlayer("ALICE");

        var one = DataJson.Deserialize<PlayerData>((await Admin.GetAsync("PLAYER", first)).Json!);
        var two = DataJson.Deserialize<PlayerData>((await Admin.GetAsync("PLAYER", second)).Json!);
        Assert.Equal("Alice", one.PlayerName);
        // The loser gets a generated name from 1000 to 9999, and the copy in memory must agree
        // with the stored one.
        Assert.Matches("^Player [1-9][0-9]{3}$", two.PlayerName);
        Assert.Equal(two.PlayerName, DataManager.GetPlayerName());
    }

    // What the title does for a new account: bind the store to it, load, set up the first record.
    private string SetUpNewPlayer(string accountName)
    {
        var user = SignInGuest();
        var loaded = false;
        // Takes over isNew, so a load that finds an existing record leaves the flag false and the
        // wait below fails.
        void OnLoaded(bool isNew) => loaded = isNew;
        SaveManager.LoadGameSuccess += OnLoaded;
        try
        {
            Press(() =>
            {
                // Clears the previous player's record before the store is bound to the new
                // account, so the load starts from nothing.
                DataManager.SetPlayerData(null);
                VTFirebaseFirestore.Instance.Initialize(true, user.UserId);
                SaveManager.Attach(VTFirebaseFirestore.Instance);
                SaveManager.LoadData();
            });
            Assert.True(StepUntil(() => loaded));
        }
        finally
        {
            // The event is static, and this method runs twice in the test; a handler left behind
            // would go on being called.
            SaveManager.LoadGameSuccess -= OnLoaded;
        }
        Press(() => Assert.True(NewPlayerSetup.SetupNewPlayer(new NamedAccount(user.UserId, accountName))));
        // The name stays empty until its claim is answered, and that answer causes another save.
        // Waiting for both lets the caller read the final record from the store.
        Assert.True(StepUntil(() => !string.IsNullOrEmpty(DataManager.GetPlayerName()) && !SaveManager.HasUnsavedWork));
        return user.UserId;
    }

    /// <summary>
    /// Fixes the id and name an account reports but passes the availability check and the claim to
    /// the real VTNewPlayerAccount, so the embedded store decides who holds a name.
    /// </summary>
    private sealed class NamedAccount(string accountId, string name) : INewPlayerAccount
    {
        private readonly VTNewPlayerAccount store = new();

        public string? GetUserId() => accountId;

        public string? GetUsername() => name;

        public string? GetEmail() => null;

        public void IsUserIdAvailable(string userId, Action<bool, string> onUserCheck, Action<string>? onError)
            => store.IsUserIdAvailable(userId, onUserCheck, onError);

        public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string>? onError)
            => store.ClaimPlayerName(playerName, onAnswer, onError);
    }
}
