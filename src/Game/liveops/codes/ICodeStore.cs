using Nettlerun.Cloud;
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.LiveOps;

/// <summary>The two store questions of a redemption; every call ends in exactly one of its two callbacks.</summary>
public interface ICodeStore
{
    /// <summary>(found, the code's record) for the exact text typed.</summary>
    void Find(string code, Action<bool, FirestoreRedemptionCodeServerData> onFound, Action<string> onError);

    /// <summary>Takes one use of the code for this account.</summary>
    void Claim(FirestoreRedemptionCodeServerData code, Action<ClaimOutcome> onClaimed, Action<string> onError);
}
