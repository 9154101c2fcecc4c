namespace Nettlerun.Cloud;

/// <summary>Where the values of a fetch came from.</summary>
public enum ConfigOrigin
{
    /// <summary>Nothing fetched or cached: only the in-code defaults.</summary>
    Default,

    /// <summary>The store could not be reached; the copy kept from an earlier fetch.</summary>
    Cached,

    /// <summary>Fresh from the configuration document in the store.</summary>
    Remote,
}
