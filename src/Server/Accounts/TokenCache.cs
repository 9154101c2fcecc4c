using System.Collections.Concurrent;
using Nettlerun.Cloud;

namespace Nettlerun.Server;

/// <summary>
/// Access tokens this process checked lately, for a few seconds, so a burst of saves does not ask the database each
/// time. An entry never outlives its token; a sign-out here drops it at once, one elsewhere within the lifetime.
/// </summary>
internal sealed class TokenCache
{
    private const int MaxEntries = 50_000;
    private readonly ConcurrentDictionary<string, (CallerIdentity Caller, DateTime Until)> entries = new(StringComparer.Ordinal);
    private readonly TimeSpan lifetime;

    public TokenCache(TimeSpan lifetime)
    {
        this.lifetime = lifetime;
    }

    public bool TryGet(string tokenHash, out CallerIdentity caller)
    {
        if (entries.TryGetValue(tokenHash, out var entry) && entry.Until > DateTime.UtcNow)
        {
            caller = entry.Caller;
            return true;
        }
        caller = CallerIdentity.Nobody;
        return false;
    }

    public void Add(string tokenHash, CallerIdentity caller, DateTime tokenExpiresUtc)
    {
        if (entries.Count >= MaxEntries)
        {
            // Bounded: a flood of distinct tokens empties it rather than grows it.
            entries.Clear();
        }
        var until = DateTime.UtcNow + lifetime;
        entries[tokenHash] = (caller, until < tokenExpiresUtc ? until : tokenExpiresUtc);
    }

    public void Remove(string tokenHash) => entries.TryRemove(tokenHash, out _);
}
