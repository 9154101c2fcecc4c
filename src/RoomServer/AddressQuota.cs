namespace Nettlerun.RoomServer;

/// <summary>
/// What one remote address holds and may still do, shared by all its connections and kept while it holds
/// anything, so disconnecting and reconnecting resets nothing.
/// </summary>
internal sealed class AddressQuota
{
    private TokenBucket joins;
    private TokenBucket searches;

    public AddressQuota(string address, long now, RoomServerOptions options)
    {
        Address = address;
        joins = new TokenBucket(now, options.JoinBurstPerAddress);
        searches = new TokenBucket(now, options.SearchBurstPerAddress);
    }

    public string Address { get; }

    public int Peers { get; set; }

    /// <summary>Rooms created from this address that still exist.</summary>
    public int LiveRooms { get; set; }

    /// <summary>Seats, active or waiting for a rejoin, taken from this address in any room.</summary>
    public int Seats { get; set; }

    public RefusalSummary Refusals { get; } = new();

    public bool TakeJoin(long now, RoomServerOptions o) => joins.Take(now, o.JoinsPerMinutePerAddress, o.JoinBurstPerAddress);

    public bool TakeSearch(long now, RoomServerOptions o) => searches.Take(now, o.SearchesPerMinutePerAddress, o.SearchBurstPerAddress);

    /// <summary>Holds nothing and its rates are back at their caps: forgetting it gives the address nothing.</summary>
    public bool IsIdle(long now, RoomServerOptions o)
        => Peers == 0 && LiveRooms == 0 && Seats == 0 && !Refusals.Pending
            && joins.IsFull(now, o.JoinsPerMinutePerAddress, o.JoinBurstPerAddress)
            && searches.IsFull(now, o.SearchesPerMinutePerAddress, o.SearchBurstPerAddress);
}
