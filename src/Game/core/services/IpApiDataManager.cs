using System.Collections;
using Nettlerun.Engine;
using Newtonsoft.Json;

namespace Nettlerun.Game.Core;

/// <summary>Looks up the player's country once; <see cref="ipApiData"/> stays absent when it is unknown.</summary>
public static class IpApiDataManager
{
    public static IpApiData? ipApiData;

    /// <summary>How long the routine waits for the look-up's answer.</summary>
    public static TimeSpan LookupTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The look-up service; set by the cloud layer. Without one the country stays unknown.</summary>
    public static ICountryLookup? Lookup { get; set; }

    /// <summary>A routine to run on a component; when it ends <see cref="ipApiData"/> holds the answer, if any.</summary>
    public static IEnumerator GetCountry()
    {
        var lookup = Lookup;
        if (lookup is null) yield break;
        var request = lookup.GetGeolocationJsonAsync();
        // A look-up that never answers must not hold its caller forever; the country is then unknown.
        yield return Task.WhenAny(request, Task.Delay(LookupTimeout));
        if (!request.IsCompleted) Log.Warning("Country look-up gave no answer in time; the country is unknown.");
        if (!request.IsCompletedSuccessfully || string.IsNullOrEmpty(request.Result)) yield break;
        try
        {
            // Member names match regardless of letter case.
            var answer = JsonConvert.DeserializeObject<IpApiData>(request.Result);
            if (answer is not null) ipApiData = answer;
        }
        catch (JsonException ex)
        {
            Log.Warning("Country look-up answer does not parse: " + ex.Message);
        }
    }
}
