namespace Nettlerun.Game.Core;

/// <summary>Answers the device's geolocation record as JSON text (members "status" and "country"), or null when unknown.</summary>
public interface ICountryLookup
{
    Task<string?> GetGeolocationJsonAsync();
}
