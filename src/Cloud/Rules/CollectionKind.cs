/*
 * Groups collections by access pattern, so rules are decided per kind, not per name.
 */
namespace Nettlerun.Cloud;

public enum CollectionKind
{
    Unknown,
    Player,
    Catalogue,
    AppendOnly,
    RedemptionCode,
    OpenBetaList,
    CampaignList,
}
