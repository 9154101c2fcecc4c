namespace Nettlerun.Cloud;

/// <summary>The answer of a code claim: granted, and how many claims are left (negative: unlimited).</summary>
public readonly record struct ClaimOutcome(bool Granted, long ClaimsLeft);
