/*
 * Keeps each key string in a private constant behind a read-only property, so code that reads and
 * code that writes a preference share one spelling. Changing a string cuts this class off from
 * values already stored under the old key.
 */
namespace Nettlerun.Game.Core;

/// <summary>Names of the local preference keys of the coin-pool and ads features.</summary>
public static class PlayerPrefsKey
{
    private const string currentEnergyKey = "currentEnergy";
    private const string lastDatetimeKey = "lastDatetime";
    private const string lastCooldownKey = "lastCooldown";
    private const string coinPoolAdsChanceKey = "coinPoolAdsChance";
    private const string doubleRewardChanceKey = "doubleRewardChance";
    private const string dailyResetTime = "dailyResetTime";

    public static string CurrentEnergyKey => currentEnergyKey;

    public static string LastDatetimeKey => lastDatetimeKey;

    public static string LastCooldownKey => lastCooldownKey;

    public static string CoinPoolAdsChanceKey => coinPoolAdsChanceKey;

    public static string DoubleRewardChanceKey => doubleRewardChanceKey;

    public static string DailyResetTime => dailyResetTime;
}
