/*
 * Picks the sign-in provider; ProviderIds.Of maps every value except Google to Facebook's id.
 */
namespace Nettlerun.Cloud;

public enum AuthProvider
{
    Google,
    Facebook,
}
