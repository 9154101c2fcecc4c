using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// The coin pool's operations on the player record: energy in and out, the moment of the last charge and the
/// time left in the running refill step. Every write saves the record.
/// </summary>
public static class CoinPoolUtility
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The pool's energy after every change.</summary>
    public static event Action<int>? OnCoinPoolChanged;

    public static int GetCurrentEnergy()
    {
        DataManager.GetCoinPoolData(out int amountLeft, out _, out _);
        return amountLeft;
    }

    public static void AddEnergy(int amount)
    {
        int energy = Math.Min(GetCurrentEnergy() + amount, CoinPoolData.GetMaxEnergy());
        SaveCurrentEnergy(energy);
        Handlers.Raise(OnCoinPoolChanged, energy);
    }

    public static void ReduceEnergy(int amount)
    {
        int current = GetCurrentEnergy();
        // Leaving a full pool starts a whole refill step.
        if (current == CoinPoolData.GetMaxEnergy()) SaveLastCooldown(CoinPoolData.GetCooldown());
        int energy = Math.Max(0, current - amount);
        SaveCurrentEnergy(energy);
        Handlers.Raise(OnCoinPoolChanged, energy);
    }

    public static void SaveCurrentEnergy(int amount)
    {
        DataManager.UpdateCoinPoolAmount(amount);
        SaveManager.SaveData();
    }

    public static void SaveLastCooldown(float cooldown)
    {
        DataManager.UpdateCoinPoolLastCooldown(cooldown);
        SaveManager.SaveData();
    }

    public static void SaveLastDatetime(string dateTime)
    {
        DataManager.UpdateCoinPoolChargeTime(dateTime);
        SaveManager.SaveData();
    }

    /// <summary>
    /// Stores the charge moment in the invariant form, never earlier than the one stored: with the device clock
    /// set back, moving the moment back would credit the difference again once the clock is put right.
    /// </summary>
    public static void SaveLastDatetime(DateTime utcNow)
    {
        var last = GetLastDatetime();
        var moment = last != DateTime.MinValue && last > utcNow ? last : utcNow;
        SaveLastDatetime(DatetimeToText(moment));
    }

    public static float GetLastCooldown()
    {
        DataManager.GetCoinPoolData(out _, out _, out float lastCooldown);
        return lastCooldown;
    }

    /// <summary>The stored charge moment in UTC; the smallest date-time when none is stored or it cannot be read.</summary>
    public static DateTime GetLastDatetime()
    {
        DataManager.GetCoinPoolData(out _, out string? text, out _);
        if (text is null) return DateTime.MinValue;
        if (DateTime.TryParse(text, Invariant, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var moment)) return moment;
        Log.Warning("Coin pool: the stored charge time cannot be read; counted as never saved.");
        return DateTime.MinValue;
    }

    /// <summary>The invariant general form, read back the same on any machine.</summary>
    public static string DatetimeToText(DateTime utc) => utc.ToString("G", Invariant);

    /// <summary>Seconds of real time since the stored moment; never negative, so a clock set back credits nothing.</summary>
    public static double GetPassedSeconds(DateTime lastUtc, DateTime nowUtc)
        => nowUtc > lastUtc ? (nowUtc - lastUtc).TotalSeconds : 0d;

    public static double GetRemainingTime(double passedSeconds) => (float)passedSeconds % CoinPoolData.GetCooldown();

    public static float CalculateCooldownAfterExit(double passedSeconds, double remainingTime)
    {
        float cooldown = CoinPoolData.GetCooldown();
        double left = GetLastCooldown() - passedSeconds;
        if (left > 0 && left < cooldown) return (float)Math.Round(left, MidpointRounding.ToEven);
        if (remainingTime == 0) return cooldown;
        return (float)Math.Round(cooldown - remainingTime, MidpointRounding.ToEven);
    }

    /// <summary>Energy earned by the refill steps completed in the passed time; not capped.</summary>
    public static int CalculateEnergyAfterExit(double passedSeconds)
    {
        float cooldown = CoinPoolData.GetCooldown();
        int steps;
        if (passedSeconds < cooldown) steps = GetLastCooldown() - passedSeconds < 0 ? 1 : 0;
        else steps = (int)MathF.Floor((float)passedSeconds / cooldown);
        return steps * CoinPoolData.GetEnergyToAdd();
    }

    /// <summary>
    /// The results screen's credit for the time since the last charge: below the maximum it adds the completed
    /// steps and stores the running step's countdown; in every case it stores the moment. Returns the energy
    /// that can pay the match.
    /// </summary>
    public static int CreditTimeAway(DateTime utcNow)
    {
        int energy = GetCurrentEnergy();
        int max = CoinPoolData.GetMaxEnergy();
        if (energy < max)
        {
            double passed = GetPassedSeconds(GetLastDatetime(), utcNow);
            int credit = CalculateEnergyAfterExit(passed);
            AddEnergy(credit);
            SaveLastCooldown(CalculateCooldownAfterExit(passed, GetRemainingTime(passed)));
            energy = Math.Min(energy + credit, max);
        }
        SaveLastDatetime(utcNow);
        return energy;
    }

    /// <summary>Takes the match's base coins out of the pool and answers how many it could pay.</summary>
    public static int PayFromPool(int coins)
    {
        int paid = Math.Clamp(coins, 0, GetCurrentEnergy());
        ReduceEnergy(paid);
        return paid;
    }
}
