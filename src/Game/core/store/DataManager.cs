/*
 * Holds the live player record and the catalogue in two static fields that the whole class shares.
 * SetPlayerData and SetServerData swap them as whole objects, and the remaining methods work on
 * whichever object is current, so both should be set before progress is counted. Most members pass
 * one field through, while coins, experience and match counts carry rules. AddPlayerExp reads the
 * level table, pays rewards through PayLevelReward and so reaches AddCoin, which in turn advances
 * missions. SetLastLoginTime saves at once; the other changes here wait for a save made elsewhere.
 */
using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// The process-wide store of the player's record and the downloaded catalogue. Every feature reads and
/// changes the player's state through these operations; saving is the caller's business except where noted.
/// </summary>
public static partial class DataManager
{
    /// <summary>
    /// Never null: it starts as an empty record and SetPlayerData replaces null with a new one, so
    /// methods use it without a check.
    /// </summary>
    private static PlayerData _playerData = new();
    private static ServerData _serverData = new();

    // Ownership --------------------------------------------------------------

    /// <summary>Replaces the live record; a dropped record (sign-out) becomes a fresh empty one.</summary>
    public static void SetPlayerData(PlayerData? playerData) => _playerData = playerData ?? new PlayerData();

    /// <summary>
    /// Returns the live object, not a copy. Changes made through it take effect at once, but a
    /// reference kept across SetPlayerData still points to the old record.
    /// </summary>
    public static PlayerData GetPlayerData() => _playerData;

    /// <summary>
    /// After null the catalogue is an empty object, and lookups that find no list in it return
    /// null.
    /// </summary>
    public static void SetServerData(ServerData? serverData) => _serverData = serverData ?? new ServerData();

    public static ServerData GetServerData() => _serverData;

    // Identity ----------------------------------------------------------------

    public static void SetPlayerName(string? name) => _playerData.PlayerName = name;

    public static string? GetPlayerName() => _playerData.PlayerName;

    public static void SetPlayerEmail(string? email) => _playerData.Email = email;

    public static string? GetPlayerEmail() => _playerData.Email;

    public static void SetUserId(string? userId) => _playerData.UserId = userId;

    public static string? GetUserId() => _playerData.UserId;

    // Currencies --------------------------------------------------------------

    public static int GetCoin() => _playerData.Coin;

    /// <summary>
    /// Overwrites the balance without buff or mission progress; earned coins go through AddCoin.
    /// </summary>
    public static void SetCoin(int amount) => _playerData.Coin = amount;

    /// <summary>Adds match and reward coins: doubled by the reward buff, and fed to the first coin mission of each list.</summary>
    public static void AddCoin(int addCoin)
    {
        int amount = AppFlags.BuffDoubleRewardActive ? addCoin * 2 : addCoin;
        _playerData.Coin += amount;

        // Missions receive the amount after doubling: with the buff on, 100 coins add 200 to the
        // balance and 200 to each running coin mission.
        AdvanceMissions(EarnCoinsMission, amount);
    }

    /// <summary>Bought coins: exactly the amount, no buff, no missions.</summary>
    public static void BuyCoin(int amount)
    {
        // Logged before the addition, so the first number is the balance before the purchase.
        Log.Info("xxx shop buy coin : " + _playerData.Coin.ToString(CultureInfo.InvariantCulture) + " | " + amount.ToString(CultureInfo.InvariantCulture));
        _playerData.Coin += amount;
    }

    public static int GetTicket() => _playerData.StarTicket;

    public static void SetStarTicket(int amount) => _playerData.StarTicket = amount;

    /// <summary>
    /// Unlike coins, tickets are not doubled by the reward buff and advance no mission.
    /// </summary>
    public static void AddStarTicket(int amount) => _playerData.StarTicket += amount;

    public static void SubtractStarTicket(int amount) => _playerData.StarTicket -= amount;

    // Level and experience ------------------------------------------------------

    public static void SetPlayerLevel(int level) => _playerData.PlayerLevel = level;

    public static void SetPlayerExp(int exp) => _playerData.CurrentExp = exp;

    /// <summary>
    /// Adds experience and raises the level by one at most, paying the new level's rewards. Past the end of the
    /// level table the threshold stays the last row's and the rewards alternate between rows 2 (even) and 1 (odd).
    /// </summary>
    public static void AddPlayerExp(int addExp, Action<int, List<LevelRewardData>?>? onLevelUp = null)
    {
        // The same flag that doubles coins also doubles experience here.
        if (AppFlags.BuffDoubleRewardActive) addExp *= 2;
        _playerData.CurrentExp += addExp;

        var levels = _serverData.Levels;
        // The experience has already been added at this point, so it is kept and can count towards
        // a level on a later call once a table is loaded.
        if (levels is null || levels.Count == 0)
        {
            Log.Warning("No level table loaded; experience kept without a level-up.");
            return;
        }

        int level = _playerData.PlayerLevel;
        // The current level is used directly as the row number, so row 3 holds what is needed to
        // leave level 3. A negative level also falls back to the last row.
        int threshold = levels[level >= 0 && level < levels.Count ? level : levels.Count - 1].Exp;
        if (_playerData.CurrentExp < threshold) return;

        // The surplus is carried over. With a threshold of 100, 90 stored and 250 added make 340;
        // the level rises by one and 240 stays, to be tested again on the next call.
        _playerData.CurrentExp -= threshold;
        _playerData.PlayerLevel += 1;
        int newLevel = _playerData.PlayerLevel;

        // With 10 rows, new level 9 uses row 9, level 10 uses row 2 and level 11 uses row 1.
        int rewardRow = newLevel < levels.Count ? newLevel : (newLevel % 2 == 0 ? 2 : 1);
        // A table with fewer than three rows may lack the repeating rows, and the level is then
        // gained without a reward.
        List<LevelRewardData>? rewards = rewardRow >= 0 && rewardRow < levels.Count ? levels[rewardRow].Reward : null;
        if (rewards is not null)
        {
            foreach (var reward in rewards) PayLevelReward(reward);
        }

        // Runs last, so the callback sees the new level and the paid balances. It gets the
        // catalogue's reward list, which is null when the row has none and shows amounts before
        // any doubling.
        onLevelUp?.Invoke(newLevel, rewards);
    }

    private static void PayLevelReward(LevelRewardData reward)
    {
        // Types are matched exactly, including case; anything but Coin or Ticket is logged and
        // skipped, and the remaining rewards are still paid.
        bool isCoin = reward.RewardType == "Coin";
        if (!isCoin && reward.RewardType != "Ticket")
        {
            Log.Info("Reward Type not defined / unknown");
            return;
        }
        // The amount is text in the catalogue. A sign or surrounding spaces are accepted, but
        // "2.5", "1,000" and null fail and pay nothing.
        if (!int.TryParse(reward.Amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Warning($"Level reward amount \"{reward.Amount}\" is not an integer; nothing paid.");
            return;
        }
        // Coins paid here pass through AddCoin, so a level reward of 50 becomes 100 under the buff
        // and counts for coin missions.
        if (isCoin) AddCoin(amount);
        else AddStarTicket(amount);
    }

    // Flags and daily-reward fields -----------------------------------------------

    public static void SetNotNewPlayer(bool value) => _playerData.NotNewPlayer = value;

    public static bool GetNotNewPlayer() => _playerData.NotNewPlayer;

    /// <summary>
    /// Also switches on the season level event, which SetSeasonPassPlayerLevel sends when this is
    /// true.
    /// </summary>
    public static void SetIsDoneTutorial(bool state) => _playerData.IsDoneTutorial = state;

    public static bool GetIsDoneTutorial() => _playerData.IsDoneTutorial;

    public static void SetHasSeenFeedback(bool value) => _playerData.HasSeenFeedback = value;

    public static bool GetHasSeenFeedback() => _playerData.HasSeenFeedback;

    public static void SetHasSeenNewFeedback(bool value) => _playerData.HasSeenNewFeedback = value;

    public static bool GetHasSeenNewFeedback() => _playerData.HasSeenNewFeedback;

    public static void SetHasTopUp(bool value) => _playerData.HasTopUp = value;

    public static bool GetHasTopUp() => _playerData.HasTopUp;

    public static void SetIsFreeChangeNameAvailable(bool value) => _playerData.IsFreeNameChangeAvailable = value;

    public static bool GetIsFreeChangeNameAvailable() => _playerData.IsFreeNameChangeAvailable;

    public static void SetHasReceivedOpenBetaCompensation(bool value) => _playerData.HasReceivedOpenBetaCompensation = value;

    /// <summary>
    /// Each read writes a log line, so it is not a silent getter like its neighbours.
    /// </summary>
    public static bool GetHasReceivedOpenBetaCompensation()
    {
        bool value = _playerData.HasReceivedOpenBetaCompensation;
        Log.Info("Has received open beta compensation: " + (value ? "True" : "False"));
        return value;
    }

    public static void SetHasReceivedPlayWithGMReward(bool value) => _playerData.HasReceivedPlayWithGMReward = value;

    public static bool GetHasReceivedPlayWithGMReward() => _playerData.HasReceivedPlayWithGMReward;

    public static void SetHasReceivedZuvarAzudoderEventReward(bool value) => _playerData.HasReceivedZuvarAzudoderEventReward = value;

    public static bool GetHasReceivedZuvarAzudoderEventReward() => _playerData.HasReceivedZuvarAzudoderEventReward;

    public static void SetHasReceivedNewFeedbackReward(bool value) => _playerData.HasReceivedNewFeedbackReward = value;

    public static bool GetHasReceivedNewFeedbackReward() => _playerData.HasReceivedNewFeedbackReward;

    public static void SetDailyRewardIndex(int index) => _playerData.DailyRewardIndex = index;

    public static int GetDailyRewardIndex() => _playerData.DailyRewardIndex;

    /// <summary>
    /// Dates in this group are stored as text exactly as given, with no parsing or check.
    /// </summary>
    public static void SetClaimedDailyRewardDate(string? date) => _playerData.ClaimedDailyRewardDate = date;

    public static string? GetClaimedDailyRewardDate() => _playerData.ClaimedDailyRewardDate;

    public static void SetIsDailyRewardClaimed(bool value) => _playerData.IsDailyRewardClaimed = value;

    public static bool IsDailyRewardClaimed() => _playerData.IsDailyRewardClaimed;

    /// <summary>
    /// Writes the field DailyRewardStartDate, which GetDailyRewardStartDate reads back; the date
    /// set by SetClaimedDailyRewardDate is a separate field.
    /// </summary>
    public static void SetSavedDailyRewardDate(string? dateTime) => _playerData.DailyRewardStartDate = dateTime;

    public static string? GetDailyRewardStartDate() => _playerData.DailyRewardStartDate;

    // Last login time --------------------------------------------------------------

    public static string? GetLastLoginTime() => _playerData.LastLoginTime;

    /// <summary>Stores the last daily reset's time and saves the player document.</summary>
    public static void SetLastLoginTime(string? time)
    {
        _playerData.LastLoginTime = time;
        // The time is stored first so that the save includes it, along with any other unsaved
        // change in the record.
        SaveManager.SaveData();
    }

    // Match counts -------------------------------------------------------------------

    private static readonly string[] matchCountEvents =
    {
        "EVENT_FIRST_MATCH", "EVENT_SECOND_MATCH", "EVENT_THIRD_MATCH", "EVENT_FOURTH_MATCH", "EVENT_FIFTH_MATCH",
        "EVENT_SIXTH_MATCH", "EVENT_SEVENTH_MATCH", "EVENT_EIGHTH_MATCH", "EVENT_NINTH_MATCH", "EVENT_TENTH_MATCH",
    };

    public static int GetMatchPlayedCount() => _playerData.MatchPlayedCount;

    /// <summary>
    /// Sets the total without logging, so restoring a count sends no match event.
    /// </summary>
    public static void SetMatchPlayedCount(int value) => _playerData.MatchPlayedCount = value;

    /// <summary>Adds played matches; the first ten totals each log their analytics event.</summary>
    public static void AddMatchPlayedCount(int addValue)
    {
        _playerData.MatchPlayedCount += addValue;
        int total = _playerData.MatchPlayedCount;
        // Looks at the new total alone: a total of 1 logs entry 0, and going from 2 to 5 in one
        // call logs the fifth match without the third and fourth. From 11 on nothing is logged.
        if (total >= 1 && total <= matchCountEvents.Length) GameAnalytics.LogEvent(matchCountEvents[total - 1]);
    }

    public static int GetMatchWonCount() => _playerData.MatchWonCount;

    public static void SetMatchWonCount(int value) => _playerData.MatchWonCount = value;

    /// <summary>
    /// Won matches are counted apart from played ones, so a caller reporting a win must also call
    /// AddMatchPlayedCount for the match itself to count.
    /// </summary>
    public static void AddMatchWonCount(int addValue) => _playerData.MatchWonCount += addValue;
}
