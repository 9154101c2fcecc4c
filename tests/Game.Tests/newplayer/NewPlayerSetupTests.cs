/*
 * Checks how a new account gets its first record, its name and its public id. SetupNewPlayer saves
 * a record with both left empty, then asks the account for them; FakeAccount scripts the answers
 * and notes what was asked, while the base class's Store keeps each write. The fake and the store
 * answer within the call unless told to hold, so a first attempt needs no frames, and the host is
 * stepped to let refused draws be repeated. NewPlayerSetup keeps static state, which is reset
 * around each test.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Startup;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.NewPlayer;

public sealed class NewPlayerSetupTests : StoreTestBase
{
    private readonly HeadlessHost host = new();
    private readonly FakeAccount account = new();

    public NewPlayerSetupTests()
    {
        // The tests share the id "account-1", and an account is set up once per run; without the
        // reset, SetupNewPlayer would refuse it after the first test.
        NewPlayerSetup.Reset();
        GameManagerRemake.IsNewPlayerLogin = false;
        ContentCatalogue.Load().InstallCosmetics();
    }

    [Fact]
    public void TheFirstSaveCarriesTheStartingRecord()
    {
        account.Answers.Enqueue(true);
        Assert.True(NewPlayerSetup.SetupNewPlayer(account));

        // Writes[0] is the record before any answer and Writes[^1] the last one saved, so
        // comparing them shows what the answers added.
        var first = DataJson.Deserialize<PlayerData>(Store.Writes[0]);
        // The first write makes the document; the name is the store's claim, made once it exists.
        Assert.Equal(("account-1", string.Empty, "alice@example.com", string.Empty), (first.Id, first.PlayerName, first.Email, first.UserId));
        Assert.Equal(new[] { "Alice" }, account.Claims);
        Assert.Equal("Alice", DataJson.Deserialize<PlayerData>(Store.Writes[^1]).PlayerName);
        Assert.Equal((100, 100, 0, 0), (first.Coin, first.StarTicket, first.PlayerLevel, first.CurrentExp));
        // The smallest DateTime as text, which stands for a daily reward that has not been
        // started.
        Assert.Equal("01/01/0001 12:00:00 AM", first.DailyRewardStartDate);
        Assert.False(first.IsDoneTutorial);
        Assert.True(first.IsFreeNameChangeAvailable);
        Assert.Equal(7, first.PurchasedCostumeList!.Count);
        // Sequence equality also checks the order: the costumes worn are the purchased ones,
        // position by position.
        Assert.Equal(first.PurchasedCostumeList, first.SelectedCostumeList!.Select(s => s.CostumeId));
        Assert.Equal("cos_rivod_default", first.SelectedCostumeList!.Single(s => s.CharName == "Rivod").CostumeId);
        Assert.Equal(100, first.CoinPoolData!.AmountLeft);
        Assert.True(GameManagerRemake.IsNewPlayerLogin);
    }

    /// <summary>
    /// A null expectation means a generated name. The prefix is caught in either letter case and
    /// behind a leading space.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("[GM]Boss", null)]
    [InlineData(" [gm] Boss", null)]
    [InlineData("Bob the Builder", "Bob the Builder")]
    public void NamesFallBackToAGeneratedOneAndNeverTakeTheStaffPrefix(string? accountName, string? expected)
    {
        account.Name = accountName;
        account.Email = null;
        NewPlayerSetup.SetupNewPlayer(account);
        // No frame is stepped: the store and the fake both answer inside SetupNewPlayer, so the
        // name is already in place.
        string name = DataManager.GetPlayerName()!;
        if (expected is not null)
        {
            Assert.Equal(expected, name);
            return;
        }
        Assert.Matches("^Player [1-9][0-9]{3}$", name);
        // A missing e-mail is stored as an empty string, not as null.
        Assert.Equal(string.Empty, DataManager.GetPlayerEmail());
    }

    [Fact]
    public void TheNameIsClaimedOnlyOnceTheFirstSaveHasMadeTheDocument()
    {
        Store.HoldWrites = true;
        NewPlayerSetup.SetupNewPlayer(account);
        // Shows that the claim waits for the write itself and not merely for a few frames to pass.
        host.Step(3);
        Assert.Empty(account.Claims);
        Assert.Equal(string.Empty, DataManager.GetPlayerName());

        Store.CompleteHeldWrite();
        // The claim and its answer happen inside CompleteHeldWrite, as no frame is stepped in
        // between.
        Assert.Equal(new[] { "Alice" }, account.Claims);
        Assert.Equal("Alice", DataManager.GetPlayerName());
    }

    [Fact]
    public void NoNameIsClaimedOnceAnotherAccountsRecordHasReplacedTheNewOne()
    {
        Store.HoldWrites = true;
        NewPlayerSetup.SetupNewPlayer(account);
        // Swaps the record while the first save is still held, as when another account signs in.
        // The write's completion must then notice that the current record is not the one it was
        // made for.
        DataManager.SetPlayerData(new PlayerData { Id = "someone-else", PlayerName = "Zed" });
        Store.CompleteHeldWrite();
        host.Step(3);
        Assert.Empty(account.Claims);
        Assert.Equal("Zed", DataManager.GetPlayerName());
    }

    [Fact]
    public void ANameAnotherPlayerHoldsGivesWayToAGeneratedOneThatIsClaimedToo()
    {
        // Held ignores letter case, so the account's "Alice" is refused. Claims[0] is that attempt
        // and Claims[1] the generated name, which comes on a later frame.
        account.Held.Add("alice");
        NewPlayerSetup.SetupNewPlayer(account);
        host.Step(3);

        Assert.Equal(2, account.Claims.Count);
        Assert.Matches("^Player [1-9][0-9]{3}$", account.Claims[1]);
        Assert.Equal(account.Claims[1], DataManager.GetPlayerName());
        Assert.Equal(account.Claims[1], DataJson.Deserialize<PlayerData>(Store.Writes[^1]).PlayerName);
    }

    [Fact]
    public void NameClaimsAreBoundedOnePerFrameAndAFailedClaimLeavesTheNameEmpty()
    {
        account.HoldEveryName = true;
        NewPlayerSetup.SetupNewPlayer(account);
        Assert.Single(account.Claims);
        host.Step();
        Assert.Equal(2, account.Claims.Count);
        // The set-up makes one claim and each frame at most one more, so these steps allow 1 + 1 +
        // 30 = 32. MaxNameDraws has to stay at or below that for the check to prove the limit.
        host.Step(30);
        Assert.Equal(NewPlayerSetup.MaxNameDraws, account.Claims.Count);
        Assert.Equal(string.Empty, DataManager.GetPlayerName());

        // The next sign-in of that account claims a name again.
        account.HoldEveryName = false;
        // Starts over with the account's own name, so the player gets "Alice" and not another
        // generated one.
        NewPlayerSetup.EnsurePlayerName(account);
        Assert.Equal("Alice", DataManager.GetPlayerName());
    }

    [Fact]
    public void ATakenPublicIdIsRedrawnAndOnlyAFreeOneIsStored()
    {
        // Two refusals and then a free id. The first draw happens in the set-up and the other two
        // in later frames, so five steps are enough.
        account.Answers.Enqueue(false);
        account.Answers.Enqueue(false);
        account.Answers.Enqueue(true);
        NewPlayerSetup.SetupNewPlayer(account);
        host.Step(5);

        Assert.Equal(3, account.Asked.Count);
        Assert.Equal(3, account.Asked.Distinct().Count());
        Assert.All(account.Asked, id => Assert.Matches("^[A-Za-z0-9]{8}$", id));
        // The refused ids must not reach the record; the third is both in memory and in the last
        // save.
        Assert.Equal(account.Asked[2], DataManager.GetUserId());
        Assert.Equal(account.Asked[2], DataJson.Deserialize<PlayerData>(Store.Writes[^1]).UserId);
    }

    [Fact]
    public void RedrawsAreBoundedAndNeverTwoInOneFrame()
    {
        // Queues more refusals than there can be draws, because an empty queue answers that the id
        // is free. With 1 + 1 + 30 chances to draw, MaxPublicIdDraws must not exceed 32 here.
        for (int i = 0; i < 50; i++) account.Answers.Enqueue(false);
        NewPlayerSetup.SetupNewPlayer(account);
        Assert.Single(account.Asked);
        host.Step();
        Assert.Equal(2, account.Asked.Count);
        host.Step(30);
        Assert.Equal(NewPlayerSetup.MaxPublicIdDraws, account.Asked.Count);
        Assert.Equal(string.Empty, DataManager.GetUserId());
    }

    [Fact]
    public void AnAccountIsSetUpOncePerRun()
    {
        account.Answers.Enqueue(true);
        NewPlayerSetup.SetupNewPlayer(account);
        string id = DataManager.GetUserId()!;
        // Marks the record: 100 starting coins plus 50 make 150, while a second set-up would put
        // the balance back to 100.
        DataManager.AddCoin(50);

        Assert.False(NewPlayerSetup.SetupNewPlayer(account));
        Assert.Equal(150, DataManager.GetCoin());
        Assert.Equal(id, DataManager.GetUserId());
    }

    [Fact]
    public void AnIdAnsweredAfterTheRecordWasReplacedIsDropped()
    {
        account.Hold = true;
        NewPlayerSetup.SetupNewPlayer(account);
        DataManager.SetPlayerData(new PlayerData { Id = "someone-else" });
        // Plays the late answer by hand, since Hold kept the fake from giving one. The replacement
        // record never had a UserId, so null means the answer was dropped.
        NewPlayerSetup.CheckUserId(true, account.Asked[0]);
        Assert.Null(DataManager.GetUserId());
    }

    [Fact]
    public void FeedbackListedPlayersGetThePhoenixCostumeOnce()
    {
        ReadCSVFile.Reset();
        // Returns the same text for whatever list is asked for, so the e-mail counts as listed
        // without any file on disk.
        ReadCSVFile.TextSource = _ => "alice@example.com";
        ReadCSVFile.InitiateCSVFiles();
        try
        {
            Player.Email = "alice@example.com";
            NewPlayerSetup.CheckFeedbackReward();
            // The second call must find the costume already owned; Single then checks that it is
            // in the list exactly once.
            NewPlayerSetup.CheckFeedbackReward();
            Assert.Single(Player.PurchasedCostumeList!, "cos_zeraziz_phoenix");
            Assert.True(GameManagerRemake.ShowFeedbackNotif);
            // The reward changes the player in memory and leaves the saving to a later step.
            Assert.Empty(Store.Writes);
        }
        finally
        {
            // The lists and the notice flag are static, so they are cleared even when a check
            // above fails.
            ReadCSVFile.Reset();
            GameManagerRemake.ShowFeedbackNotif = false;
        }
    }

    protected override void OnDispose()
    {
        NewPlayerSetup.Reset();
        GameManagerRemake.IsNewPlayerLogin = false;
        GC.KeepAlive(host);
    }

    /// <summary>
    /// Stands in for the account and the store's answers. Asked and Claims keep the requests in
    /// order, and the answers come inside the call, which is why results can be checked straight
    /// after the set-up.
    /// </summary>
    private sealed class FakeAccount : INewPlayerAccount
    {
        public string? Name { get; set; } = "Alice";

        public string? Email { get; set; } = "alice@example.com";

        public bool Hold { get; set; }

        public Queue<bool> Answers { get; } = new();

        public List<string> Asked { get; } = new();

        public string? GetUserId() => "account-1";

        public string? GetUsername() => Name;

        public string? GetEmail() => Email;

        /// <summary>Names other players hold, in any letter case.</summary>
        public HashSet<string> Held { get; } = new(StringComparer.OrdinalIgnoreCase);

        public bool HoldEveryName { get; set; }

        public List<string> Claims { get; } = new();

        public void IsUserIdAvailable(string userId, Action<bool, string> onUserCheck, Action<string>? onError)
        {
            Asked.Add(userId);
            // Records the question but never answers, which leaves the draw open for a test to
            // answer itself.
            if (Hold) return;
            // Uses the queued answers first; once they run out, or if none were queued, the id
            // counts as free.
            onUserCheck(Answers.Count == 0 || Answers.Dequeue(), userId);
        }

        public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string>? onError)
        {
            Claims.Add(playerName);
            onAnswer(!HoldEveryName && !Held.Contains(playerName));
        }
    }
}
