using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Newtonsoft.Json;

namespace Nettlerun.Game.Cloud;

/// <summary>
/// The country look-up of the desktop build: the cloud services' country code (configured, or the system's region;
/// nothing goes to the network) answered as a geolocation record with the country's English name.
/// </summary>
public sealed class CountryGeolocation : ICountryLookup
{
    /// <summary>The packaged table of two-letter codes and names, one "code, tab, name" per line.</summary>
    public const string CountryNamesResource = "countries";

    private readonly Func<string> countryCode;
    private readonly Func<string, string?> names;
    private Dictionary<string, string>? table;

    public CountryGeolocation(Func<string> countryCode, Func<string, string?>? textSource = null)
    {
        this.countryCode = countryCode;
        names = textSource ?? (static path => Resources.Load<TextAsset>(path)?.Text);
    }

    public CountryGeolocation(CountryLookup lookup)
        : this(lookup.GetCountryCode)
    {
    }

    public Task<string?> GetGeolocationJsonAsync()
    {
        var code = countryCode();
        if (code.Length == 0 || !Table().TryGetValue(code, out var name))
            return Task.FromResult<string?>(JsonConvert.SerializeObject(new { status = "fail", countryCode = code }));
        return Task.FromResult<string?>(JsonConvert.SerializeObject(new { status = "success", country = name, countryCode = code }));
    }

    private Dictionary<string, string> Table()
    {
        if (table is not null) return table;
        table = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var text = names(CountryNamesResource);
        if (text is null)
        {
            Log.Warning("The country names are not packaged; every country is unknown.");
            return table;
        }
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            var tab = line.IndexOf('\t');
            if (tab == 2) table[line[..2]] = line[(tab + 1)..].Trim();
        }
        return table;
    }
}
