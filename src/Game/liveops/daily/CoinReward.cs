/*
 * Adds the amount to the player's coins and always answers true, leaving the save to the caller.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class CoinReward : AmountReward
{
    public override bool Grant()
    {
        DataManager.AddCoin(_amount);
        Log.Info("(Claimed) Coin : " + DataManager.GetCoin().ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
