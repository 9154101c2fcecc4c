/*
 * Keeps the coin pool's settings in static fields for the whole process. The static constructor
 * sets them before first use: 20 energy per 10800 seconds (3 hours) fills an empty pool of 100 in
 * five steps, or 15 hours. CoinPoolPlayerData reads the capacity for new records.
 */
namespace Nettlerun.Game.Core;

/// <summary>The coin pool's constants: capacity, seconds per refill step and energy per step.</summary>
public static class CoinPoolData
{
    private static float _cooldown;
    private static int _maxEnergy;
    private static int _energyToAdd;

    static CoinPoolData()
    {
        _cooldown = 10800f;
        _maxEnergy = 100;
        _energyToAdd = 20;
    }

    public static float GetCooldown() => _cooldown;

    public static int GetMaxEnergy() => _maxEnergy;

    public static int GetEnergyToAdd() => _energyToAdd;

    public static void SetCooldown(float cooldown) => _cooldown = cooldown;

    public static void SetMaxEnergy(int maxEnergy) => _maxEnergy = maxEnergy;

    public static void SetEnergyToAdd(int energyToAdd) => _energyToAdd = energyToAdd;
}
