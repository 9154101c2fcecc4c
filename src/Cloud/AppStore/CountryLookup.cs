using System.Globalization;

namespace Nettlerun.Cloud;

/// <summary>Stand-in for the country lookup: the configured country, else the system's region. No network.</summary>
public sealed class CountryLookup
{
    private readonly string? configured;
    private readonly Func<string, string?> environment;

    public CountryLookup(string? configuredCountry = null, Func<string, string?>? environment = null)
    {
        configured = configuredCountry;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>A two-letter country code in capitals, or empty text when unknown.</summary>
    public string GetCountryCode()
    {
        if (IsCode(configured))
        {
            return configured!.Trim().ToUpperInvariant();
        }
        var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        if (IsCode(region) && region != "IV")
        {
            return region.ToUpperInvariant();
        }
        // With invariant globalization the region comes from the locale variables, such as en_US.UTF-8.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var locale = environment(name);
            var code = CountryOfLocale(locale);
            if (code.Length > 0)
            {
                return code;
            }
        }
        return "";
    }

    private static string CountryOfLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return "";
        }
        var underscore = locale.IndexOfAny(['_', '-']);
        if (underscore < 0 || locale.Length < underscore + 3)
        {
            return "";
        }
        var code = locale.Substring(underscore + 1, 2);
        return IsCode(code) ? code.ToUpperInvariant() : "";
    }

    private static bool IsCode(string? text) =>
        text is not null && text.Trim().Length == 2 && char.IsAsciiLetter(text.Trim()[0]) && char.IsAsciiLetter(text.Trim()[1]);
}
