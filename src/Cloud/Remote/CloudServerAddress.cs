/*
 * Checks a server address from settings and turns it into an absolute Uri.
 */
namespace Nettlerun.Cloud;

/// <summary>The shared server's address as settings give it: "host:port" or "http(s)://host:port".</summary>
public static class CloudServerAddress
{
    public static bool TryParse(string? text, out Uri address)
    {
        // Stays null on failure, so callers must test the result first.
        address = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        text = text.Trim();
        // Without the prefix, "localhost:8080" would parse with "localhost" as its scheme.
        if (!Uri.TryCreate(text.Contains("://", StringComparison.Ordinal) ? text : "http://" + text, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0)
        {
            return false;
        }
        address = parsed;
        return true;
    }
}
