/*
 * Reads the sale's two dates from the scene's store page at each window check and lets
 * NotificationDates judge them.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps;

/// <summary>The general sale popup, dated by the store page's sale table for its id.</summary>
public class SaleNotification : SaleWindowNotification
{
    public string saleId = string.Empty;
    public string startSaleDate = string.Empty;
    public string endSaleDate = string.Empty;

    public override string SaleId => saleId;

    public string GetSaleId() => saleId;

    protected override bool IsWindowOpen(DateTime now)
    {
        var page = Objects.FindObjectOfType<ISaleStorePage>();
        // Without a page both dates become empty, which IsOpen takes as an open window.
        startSaleDate = page?.GetStartSaleDate(saleId) ?? string.Empty;
        endSaleDate = page?.GetEndSaleDate(saleId) ?? string.Empty;
        return NotificationDates.IsOpen(startSaleDate, endSaleDate, now);
    }
}
