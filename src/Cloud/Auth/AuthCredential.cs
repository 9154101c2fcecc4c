namespace Nettlerun.Cloud;

/// <summary>Proof from a provider client that a person holds an account there.</summary>
public sealed record AuthCredential(AuthProvider Provider, string Subject, string Email, string? DisplayName)
{
    public string ProviderId => ProviderIds.Of(Provider);

    public override string ToString() => ProviderId + " " + LogMask.Mask(Email);
}
