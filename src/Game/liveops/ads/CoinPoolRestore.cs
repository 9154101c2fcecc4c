using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps.Daily;

namespace Nettlerun.Game.LiveOps.Ads;

/// <summary>Energy an ad gives back, credited to the stored pool and shown by the menu's coin pool.</summary>
public static class CoinPoolRestore
{
    public static void Add(CoinPool? coinPool, int amount)
    {
        CoinPoolUtility.AddEnergy(amount);
        if (coinPool is null) return;
        int energy = CoinPoolUtility.GetCurrentEnergy();
        coinPool._currentEnergy = energy;
        coinPool.ShowEnergy();
        if (energy < CoinPoolData.GetMaxEnergy()) return;
        coinPool.ClearCountdown();
        coinPool.StopRecharge();
    }
}
