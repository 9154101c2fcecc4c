/*
 * Holds claim and buff state that FirestorePlayerData nests as its nullable AdsData, with the
 * charge times kept as text.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>The advert timers in the player document.</summary>
public struct FirestoreAdsPlayerData
{
    public bool IsDailyClaimed;

    public int RestoreCointCount;

    public string? RestoreCoinChargeTime;

    public bool IsBuffActive;

    public string? BuffChargeTime;

    public bool IsEXPBuffActive;

    public string? EXPBuffChargeTime;
}
