namespace Nettlerun.Cloud;

/// <summary>One provider linked to an account: which provider, its stable subject for the person, and its profile.</summary>
public sealed record ProviderRecord(string ProviderId, string Uid, string? Email, string? DisplayName);
