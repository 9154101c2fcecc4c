using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>A country-limited offer; before the country is known it is skipped and the look-up starts.</summary>
public class KemerdekaanSaleNotification : SaleNotificationBase
{
    public const string Country = "Indonesia";
    private static GameObject? lookupHost;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        var known = IpApiDataManager.ipApiData;
        if (known is null) StartLookup();
        Require(string.Equals(known?.Country, Country, StringComparison.Ordinal));
    }

    // The look-up outlives the popup on a host of its own, so a later menu visit sees its answer.
    private void StartLookup()
    {
        if (lookupHost is { IsDestroyed: false }) return;
        lookupHost = new GameObject("Country Lookup");
        Objects.DontDestroyOnLoad(lookupHost);
        lookupHost.AddComponent<LookupHost>().StartCoroutine(IpApiDataManager.GetCountry());
    }

    private sealed class LookupHost : Behaviour
    {
    }
}
