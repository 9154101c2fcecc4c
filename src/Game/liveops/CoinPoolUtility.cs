using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>
/// The coin pool's operations on the player record: energy in and out, the moment of the last charge and the
/// time left in the running refill step. Every write saves the record.
/// </summary>
public static class CoinPoolUtility
{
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
        return StoredMoment.TryRead(text, "Coin pool", out var moment) ? moment : DateTime.MinValue;
    }

    public static string DatetimeToText(DateTime utc) => StoredMoment.ToText(utc);

    /// <summary>Seconds of real time since the stored moment; never negative, so a clock set back credits nothing.</summary>
    public static double GetPassedSeconds(DateTime lastUtc, DateTime nowUtc) => StoredMoment.SecondsSince(lastUtc, nowUtc);

    public static double GetRemainingTime(double passedSeconds) => (float)passedSeconds % CoinPoolData.GetCooldown();

    /// <summary>
    /// The countdown after time away, measured from the end of the step that was running when the pool was
    /// saved, so the seconds that step still had are never counted twice.
    /// </summary>
    public static float CalculateCooldownAfterExit(double passedSeconds)
    {
        float cooldown = CoinPoolData.GetCooldown();
        double saved = SavedStepLeft();
        double left = saved - passedSeconds;
        if (left > 0) return (float)Math.Round(left, MidpointRounding.ToEven);
        double intoStep = (float)(passedSeconds - saved) % cooldown;
        if (intoStep == 0) return cooldown;
        return (float)Math.Round(cooldown - intoStep, MidpointRounding.ToEven);
    }

    /// <summary>Energy earned by the refill steps completed in the passed time: the saved step, then whole steps; not capped.</summary>
    public static int CalculateEnergyAfterExit(double passedSeconds)
    {
        double saved = SavedStepLeft();
        if (passedSeconds < saved) return 0;
        int steps = 1 + (int)MathF.Floor((float)(passedSeconds - saved) / CoinPoolData.GetCooldown());
        return steps * CoinPoolData.GetEnergyToAdd();
    }

    // A stored countdown outside one step (an old or hand-edited record) counts as a whole step.
    private static double SavedStepLeft()
    {
        float cooldown = CoinPoolData.GetCooldown();
        float saved = GetLastCooldown();
        return saved >= 0 && saved <= cooldown ? saved : cooldown;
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
            SaveLastCooldown(CalculateCooldownAfterExit(passed));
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
