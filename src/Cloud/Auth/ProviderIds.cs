namespace Nettlerun.Cloud;

/// <summary>The provider ids carried by provider records.</summary>
public static class ProviderIds
{
    public const string Google = "google.com";
    public const string Facebook = "facebook.com";

    public static string Of(AuthProvider provider) => provider == AuthProvider.Google ? Google : Facebook;
}
