namespace Nettlerun.Cloud;

/// <summary>
/// The answer of a claim: granted, how many claims are left (negative: unlimited), and whether the caller's
/// account had already claimed it (a once-per-account claim, refused without taking a use).
/// </summary>
public readonly record struct ClaimOutcome(bool Granted, long ClaimsLeft, bool AlreadyClaimed = false);
