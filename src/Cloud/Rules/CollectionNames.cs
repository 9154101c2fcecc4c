namespace Nettlerun.Cloud;

/// <summary>The game's collections.</summary>
public static class CollectionNames
{
    public const string Player = "PLAYER";
    public const string ShopItem = "SHOP_ITEM";
    public const string Level = "LEVEL";
    public const string Costume = "COSTUME";
    public const string Pillar = "PILLAR";
    public const string Scoreboard = "SCOREBOARD";
    public const string SeasonPass = "SEASON_PASS";
    public const string Events = "EVENTS";
    public const string IapTransactionList = "IAP_TRANSACTION_LIST";
    public const string MatchHistory = "MATCH_HISTORY";
    public const string RedemptionCode = "REDEMPTION_CODE";
    public const string OpenBetaUser = "OPEN_BETA_USER";
    public const string PlayWithGmUser = "PLAY_WITH_GM_USER";
    public const string UserPialaPresiden = "USER_PIALA_PRESIDEN";
    public const string NewFeedbackUser = "NEW_FEEDBACK_USER";

    /// <summary>Who claimed which code or gift: written only inside the store's once-per-account claims, read by nobody.</summary>
    public const string ClaimLedger = "CLAIM_LEDGER";

    /// <summary>Where the remote configuration document lives; written by the admin, read by everyone.</summary>
    public const string RemoteConfig = "REMOTE_CONFIG";
}
