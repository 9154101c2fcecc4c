namespace Nettlerun.Cloud;

/// <summary>What each kind of collection lets a caller do; anything not listed is refused.</summary>
public static class AccessRules
{
    public const string PlayerNameField = "PlayerName";
    public const string PublicUserIdField = "UserId";
    public const string CodeField = "Code";
    public const string MaxClaimField = "MaxClaim";
    public const string EmailField = "Email";

    public static CollectionKind KindOf(string collection) => collection switch
    {
        CollectionNames.Player => CollectionKind.Player,
        CollectionNames.ShopItem or CollectionNames.Level or CollectionNames.Costume or CollectionNames.Pillar
            or CollectionNames.Scoreboard or CollectionNames.SeasonPass or CollectionNames.Events
            or CollectionNames.RemoteConfig => CollectionKind.Catalogue,
        CollectionNames.IapTransactionList or CollectionNames.MatchHistory => CollectionKind.AppendOnly,
        CollectionNames.RedemptionCode => CollectionKind.RedemptionCode,
        CollectionNames.OpenBetaUser => CollectionKind.OpenBetaList,
        CollectionNames.PlayWithGmUser or CollectionNames.UserPialaPresiden or CollectionNames.NewFeedbackUser => CollectionKind.CampaignList,
        _ => CollectionKind.Unknown,
    };

    /// <summary>Reading one document by id, once or by listening.</summary>
    public static bool CanRead(CallerIdentity caller, string collection, string id) => KindOf(collection) switch
    {
        CollectionKind.Catalogue => true,
        CollectionKind.Player => IsOwnPlayerDocument(caller, id) || caller.IsAdmin,
        _ => caller.IsAdmin,
    };

    /// <summary>Reading a whole collection, once or by listening.</summary>
    public static bool CanList(CallerIdentity caller, string collection) =>
        KindOf(collection) == CollectionKind.Catalogue || caller.IsAdmin;

    public static bool CanAdd(CallerIdentity caller, string collection) =>
        KindOf(collection) == CollectionKind.AppendOnly ? caller.IsPlayer || caller.IsAdmin : caller.IsAdmin;

    /// <summary>Set, update or delete by id; campaign entries are decided by the service, which must read them.</summary>
    public static bool CanWrite(CallerIdentity caller, string collection, string id) => KindOf(collection) switch
    {
        CollectionKind.Player => IsOwnPlayerDocument(caller, id) || caller.IsAdmin,
        CollectionKind.AppendOnly => false,
        _ => caller.IsAdmin,
    };

    public static bool IsOwnPlayerDocument(CallerIdentity caller, string id) =>
        caller.IsPlayer && string.Equals(caller.AccountId, id, StringComparison.Ordinal);
}
