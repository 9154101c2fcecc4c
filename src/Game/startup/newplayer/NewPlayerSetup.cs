using System.Globalization;
using System.Text;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Builds and saves a new account's first player record: identity, starting balances, every character's default
/// costume, and a public id of eight letters and digits that no other player holds. An account is set up once
/// per run, however often its load reports a new player; a name beginning with the staff prefix is never taken
/// from the account; the public id is drawn a bounded number of times, one draw per frame at most.
/// The first record is saved without a display name: once the document exists the name is claimed through the
/// store's atomic name claim, and a name another player holds gives way to a generated one, so two players
/// never hold one name.
/// </summary>
public static class NewPlayerSetup
{
    public const int StartingCoins = 100;
    public const int StartingStarTickets = 100;
    public const int PublicIdLength = 8;
    public const int MaxPublicIdDraws = 10;
    public const int MaxNameDraws = 10;
    public const string StaffPrefix = "[GM]";
    public const string PublicIdCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    public const string MinimumDateText = "01/01/0001 12:00:00 AM";

    private static readonly HashSet<string> setUpAccounts = new(StringComparer.Ordinal);
    private static INewPlayerAccount? account;
    private static int draws;
    private static int lastDrawFrame = -1;
    private static string? drawingFor;
    private static INewPlayerAccount? namingAccount;
    private static string? namingFor;
    private static string? wantedName;
    private static int nameDraws;
    private static int lastNameFrame = -1;
    private static Action? onFirstSave;

    /// <summary>The draws made for the current account's public id.</summary>
    public static int PublicIdDraws => draws;

    /// <summary>Forgets which accounts were set up in this run (tests; a sign-out keeps it).</summary>
    public static void Reset()
    {
        setUpAccounts.Clear();
        account = null;
        draws = 0;
        lastDrawFrame = -1;
        drawingFor = null;
        StopNaming();
    }

    /// <summary>Builds the record, installs and saves it, and starts the public-id draw; false when this account was already set up.</summary>
    public static bool SetupNewPlayer(INewPlayerAccount signedIn)
    {
        Log.Info("Setup New Player");
        string displayName = signedIn.GetUsername() ?? string.Empty;
        string email = signedIn.GetEmail() ?? string.Empty;
        string accountId = signedIn.GetUserId() ?? string.Empty;
        if (accountId.Length == 0)
        {
            Log.Error("Setup New Player: no signed-in account; nothing set up.");
            return false;
        }
        // A second load result of the same sign-in must not replace the first record and its public id.
        if (!setUpAccounts.Add(accountId))
        {
            Log.Warning("Setup New Player: this account is already set up in this run.");
            return false;
        }

        var newPlayer = new PlayerData
        {
            Id = accountId,
            UserId = string.Empty,
            // Claimed once the document exists: a whole-document save never decides a name.
            PlayerName = string.Empty,
            Email = email,
            StarTicket = StartingStarTickets,
            Coin = StartingCoins,
            PlayerLevel = 0,
            CurrentExp = 0,
            IsDailyRewardClaimed = false,
            DailyRewardStartDate = MinimumDateText,
            IsDoneTutorial = false,
            IAPTransactionList = new(),
            ProductTransactionList = new(),
            EventNotificationsList = new(),
            HasTopUp = false,
            HasChangedUsername = false,
            IsFreeNameChangeAvailable = true,
            RedemptionCodesList = new(),
            CoinPoolData = new CoinPoolPlayerData(),
            AdsData = new AdsPlayerData(),
        };
        AddDefaultCostume(newPlayer);
        DataManager.SetPlayerData(newPlayer);
        // Waiting before the save is issued: a store may commit it within the call.
        ClaimNameOnceSaved(signedIn, accountId, ChooseName(displayName));
        SaveManager.SaveData();
        AppFlags.IsNewPlayerLogin = true;

        account = signedIn;
        drawingFor = accountId;
        draws = 0;
        GetUserId();
        return true;
    }

    /// <summary>Grants and selects every character's default costume, in catalogue order.</summary>
    public static void AddDefaultCostume(PlayerData newPlayer)
    {
        var purchased = newPlayer.PurchasedCostumeList ??= new List<string>();
        var selected = newPlayer.SelectedCostumeList ??= new List<SelectedCostume>();
        foreach (var entry in CostumeStorage.Instance.GetDefaultCostumes())
        {
            purchased.Add(entry.costume.costumeId);
            selected.Add(new SelectedCostume(entry.charName, entry.costume.costumeId));
        }
    }

    /// <summary>
    /// For a returning player whose record still has no public id (its first draw never got an answer): draws one now.
    /// </summary>
    public static void EnsurePublicId(INewPlayerAccount signedIn)
    {
        if (!string.IsNullOrEmpty(DataManager.GetUserId())) return;
        account = signedIn;
        drawingFor = signedIn.GetUserId();
        draws = 0;
        GetUserId();
    }

    /// <summary>For a returning player whose record still has no name (its first claim never got an answer): claims one now.</summary>
    public static void EnsurePlayerName(INewPlayerAccount signedIn)
    {
        string? accountId = signedIn.GetUserId();
        if (!string.IsNullOrEmpty(DataManager.GetPlayerName()) || string.IsNullOrEmpty(accountId)) return;
        StopNaming();
        StartNaming(signedIn, accountId, ChooseName(signedIn.GetUsername() ?? string.Empty));
        ClaimName();
    }

    // The claim renames the stored document, so it waits for the first save to have made one.
    private static void ClaimNameOnceSaved(INewPlayerAccount signedIn, string accountId, string name)
    {
        StopNaming();
        StartNaming(signedIn, accountId, name);
        onFirstSave = () =>
        {
            StopWaitingForSave();
            ClaimName();
        };
        SaveManager.SaveGameSuccess += onFirstSave;
    }

    private static void StartNaming(INewPlayerAccount signedIn, string accountId, string name)
    {
        namingAccount = signedIn;
        namingFor = accountId;
        wantedName = name;
        nameDraws = 0;
        lastNameFrame = -1;
    }

    private static void StopNaming()
    {
        StopWaitingForSave();
        namingAccount = null;
        namingFor = null;
        wantedName = null;
        nameDraws = 0;
        lastNameFrame = -1;
    }

    private static void StopWaitingForSave()
    {
        if (onFirstSave is not null) SaveManager.SaveGameSuccess -= onFirstSave;
        onFirstSave = null;
    }

    /// <summary>Asks the store for the wanted name; a taken one gives way to a generated name, a bounded number of times.</summary>
    private static void ClaimName()
    {
        if (namingAccount is null || wantedName is null) return;
        // The store renames whoever is signed in: another account's record in memory means another account there.
        if (DataManager.GetPlayerData().Id != namingFor || namingAccount.GetUserId() != namingFor)
        {
            StopNaming();
            return;
        }
        if (nameDraws >= MaxNameDraws)
        {
            Log.Error("No free player name after " + MaxNameDraws.ToString(CultureInfo.InvariantCulture) + " claims; the name stays empty until the menu or the next sign-in asks again.");
            StopNaming();
            return;
        }
        var runtime = EngineRuntime.Current;
        int frame = runtime.Time.FrameCount;
        if (frame == lastNameFrame)
        {
            runtime.SyncContext.Post(static _ => ClaimName(), null);
            return;
        }
        lastNameFrame = frame;
        nameDraws++;
        string name = wantedName;
        var asked = namingAccount;
        asked.ClaimPlayerName(name, claimed => OnNameClaimed(asked, name, claimed), error =>
        {
            if (asked != namingAccount) return;
            Log.Error("Player name claim failed: " + error);
            StopNaming();
        });
    }

    private static void OnNameClaimed(INewPlayerAccount asked, string name, bool claimed)
    {
        // A sign-out or another account meanwhile: the answer belongs to a record no longer in memory.
        if (asked != namingAccount || DataManager.GetPlayerData().Id != namingFor) return;
        if (claimed)
        {
            DataManager.SetPlayerName(name);
            // The store holds the name already; this keeps the whole-document saves after it in step.
            SaveManager.SaveData();
            StopNaming();
            return;
        }
        Log.Info("Player name taken; drawing another.");
        wantedName = GeneratedName();
        ClaimName();
    }

    /// <summary>Draws a public id and asks the database whether it is free; the answer goes to <see cref="CheckUserId"/>.</summary>
    public static void GetUserId()
    {
        if (account is null) return;
        if (draws >= MaxPublicIdDraws)
        {
            Log.Error("User Id Unavailable after " + MaxPublicIdDraws.ToString(CultureInfo.InvariantCulture) + " draws; the public id stays empty until the next sign-in.");
            return;
        }
        var runtime = EngineRuntime.Current;
        int frame = runtime.Time.FrameCount;
        if (frame == lastDrawFrame)
        {
            // An answer that came back within the frame of its draw: the next draw waits for the next frame.
            runtime.SyncContext.Post(static _ => GetUserId(), null);
            return;
        }
        lastDrawFrame = frame;
        draws++;
        string userId = DrawPublicId(runtime.Random);
        var asked = account;
        account.IsUserIdAvailable(userId, CheckUserId, error =>
        {
            if (asked == account) Log.Error("Public id check failed: " + error);
        });
    }

    /// <summary>A free id goes into the live record and is saved; a taken one is drawn again.</summary>
    public static void CheckUserId(bool isAvailable, string userId)
    {
        // The record may have been replaced by a sign-out meanwhile: only the account we drew for gets the id.
        if (drawingFor is null || DataManager.GetPlayerData().Id != drawingFor) return;
        if (isAvailable)
        {
            DataManager.SetUserId(userId);
            SaveManager.SaveData();
            drawingFor = null;
            return;
        }
        Log.Error("User Id Unavailable");
        GetUserId();
    }

    public static string DrawPublicId(GameRandom random)
    {
        var id = new StringBuilder(PublicIdLength);
        for (int i = 0; i < PublicIdLength; i++) id.Append(PublicIdCharacters[random.Range(0, PublicIdCharacters.Length)]);
        return id.ToString();
    }

    /// <summary>
    /// Gives a player whose e-mail is on the packaged feedback list the feedback costume and its notice; not saved here.
    /// </summary>
    public static void CheckFeedbackReward()
    {
        string? email = DataManager.GetPlayerEmail();
        if (string.IsNullOrEmpty(email) || !ReadCSVFile.IsEmailInFeedbackList(email))
        {
            Log.Info("This user email not in feedback list or empty");
            return;
        }
        Log.Info("This user email is in feedback list");
        const string FeedbackCostume = "cos_zeraziz_phoenix";
        if (DataManager.CheckPurchasedCostume(FeedbackCostume)) return;
        DataManager.AddPurchasedCostume(FeedbackCostume);
        DataManager.UpdateNotificationList("feedback reward", true, false);
        AppFlags.ShowFeedbackNotif = true;
    }

    /// <summary>The account's name, unless it is empty or claims the staff prefix: then "Player " and four digits.</summary>
    private static string ChooseName(string displayName)
    {
        string name = displayName.Trim();
        if (name.Length > 0 && !name.StartsWith(StaffPrefix, StringComparison.OrdinalIgnoreCase)) return name;
        return GeneratedName();
    }

    private static string GeneratedName()
    {
        int number = EngineRuntime.Current.Random.Range(1000, 10000);
        return "Player " + number.ToString(CultureInfo.InvariantCulture);
    }
}
