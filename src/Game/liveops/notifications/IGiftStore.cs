namespace Nettlerun.Game.LiveOps;

/// <summary>The store's questions for one-time gifts; every call ends in one callback (a failure answers false).</summary>
public interface IGiftStore
{
    /// <summary>Whether the operators listed this player (by e-mail or public id) in the campaign.</summary>
    void IsListed(GiftCampaign campaign, string who, Action<bool> onAnswer);

    /// <summary>True only the first time this account claims the gift; the store checks who claims.</summary>
    void ClaimOnce(string giftKey, Action<bool> onAnswer);

    /// <summary>Adds the claim's time to the player's campaign entry, for the operators.</summary>
    void RecordClaim(GiftCampaign campaign, string userId, string playerName, string time);
}

/// <summary>The operator-kept lists a gift may check.</summary>
public enum GiftCampaign
{
    OpenBeta,
    ZuvarAzudoder,
    PlayWithGM,
    NewFeedback,
}
