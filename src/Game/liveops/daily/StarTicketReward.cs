/*
 * Pays the reward's amount as star tickets, then logs the ticket count read back after the
 * addition; Grant reports success unconditionally.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Daily;

public sealed class StarTicketReward : AmountReward
{
    public override bool Grant()
    {
        DataManager.AddStarTicket(_amount);
        Log.Info("(Claimed) Star ticket : " + DataManager.GetTicket().ToString(CultureInfo.InvariantCulture));
        return true;
    }
}
