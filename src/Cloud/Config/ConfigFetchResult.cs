namespace Nettlerun.Cloud;

/// <summary>The end of a fetch: its origin, and the failure when the store could not be read.</summary>
public sealed record ConfigFetchResult(ConfigOrigin Origin, CloudException? Error = null);
