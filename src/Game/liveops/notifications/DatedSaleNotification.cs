/*
 * Decides whether a seasonal sale is open from date strings held on the popup. The base class
 * compares the time it is given with the end date, and with the start date too when a subclass
 * turns HasStart on. Each subclass supplies its sale id and log name, and some also turn on
 * AwaitsClock. The current time arrives as a parameter of IsWindowOpen, so nothing here reads a
 * clock.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps;

/// <summary>A seasonal sale with its own id and end date (and, for some, a start date).</summary>
public abstract class DatedSaleNotification : SaleWindowNotification
{
    /// <summary>
    /// Kept as text and handed to NotificationDates on each check, so a changed value counts from
    /// the next call.
    /// </summary>
    public string startSaleDate = string.Empty;
    public string endSaleDate = string.Empty;

    /// <summary>Whether the start date takes part in the window.</summary>
    protected virtual bool HasStart => false;

    protected override bool IsWindowOpen(DateTime now)
    {
        Log.Info(HasStart ? $"{DebugName} check: {startSaleDate} , {endSaleDate}" : $"{DebugName} check: {endSaleDate}");
        // Without HasStart the start date is ignored even when filled in: a sale ending on 10
        // March is as open on 1 February as on 9 March.
        return HasStart ? NotificationDates.IsOpen(startSaleDate, endSaleDate, now) : NotificationDates.IsBefore(endSaleDate, now);
    }
}

public class ValentineSaleNotification : DatedSaleNotification
{
    public override string SaleId => "valentine_2024_sale";

    /// <summary>
    /// The one sale in this group whose start date counts, so editing startSaleDate moves its
    /// opening; in the others that field has no effect.
    /// </summary>
    protected override bool HasStart => true;

    protected override string DebugName => "Valentine Sale";
}

public class DizerCNYSaleNotification : DatedSaleNotification
{
    public override string SaleId => "dizer_cny_sale";

    protected override string DebugName => "Dizer CNY";
}

public class VidirCNYSaleNotification : DatedSaleNotification
{
    public override string SaleId => "vidir_cny_sale";

    protected override string DebugName => "Vidir CNY";
}

public class ChristmasRevazidavNotification : DatedSaleNotification
{
    public override string SaleId => "christmas_revazidav_sale";

    protected override bool AwaitsClock => true;

    protected override string DebugName => "Christmas Revazidav";
}

public class ChristmasRivodNotification : DatedSaleNotification
{
    public override string SaleId => "christmas_rivod_sale";

    protected override bool AwaitsClock => true;

    protected override string DebugName => "Christmas Rivod";
}

public class HopDuzavaziredovNotification : DatedSaleNotification
{
    public override string SaleId => "hop_duzavaziredov_sale";

    protected override bool AwaitsClock => true;

    protected override string DebugName => "Hop Duzavaziredov";
}

public class HopDadirovuNotification : DatedSaleNotification
{
    public override string SaleId => "hop_dadirovu_sale";

    protected override bool AwaitsClock => true;

    protected override string DebugName => "Hop Dadirovu";
}

/// <summary>Ends at its end date like every other sale (its end test is kept, not emptied away).</summary>
public class BuyOneGetOneNotification : DatedSaleNotification
{
    public override string SaleId => "buyone_getone_sale";

    protected override bool AwaitsClock => true;

    protected override string DebugName => "Buy one";
}
