using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>A room's state on the server: seats, properties, the master, the event cache and the view table.</summary>
internal sealed class ServerRoom
{
    private int nextActor = 1;

    private readonly RoomLedger ledger;
    private readonly Dictionary<AddressQuota, MemberBuffer> memberBuffers = new();

    public ServerRoom(string name, RoomOptions options, long createdOrder, RoomLedger ledger)
    {
        this.ledger = ledger;
        Actors = new SeatTable(ledger);
        Views = new ViewTable(ledger);
        Name = name;
        MaxPlayers = options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        LobbyKeys = options.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
        PlayerTtlMs = options.PlayerTtl;
        EmptyRoomTtlMs = options.EmptyRoomTtl;
        CreatedOrder = createdOrder;
        if (options.CustomRoomProperties is { } props) Properties.Merge(props);
        ledger.PropertyValues += PropertyCost.Values(Properties);
    }

    public string Name { get; }

    public long CreatedOrder { get; }

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    /// <summary>Recorded in the room directory when made (a private room), so it is taken out when it goes.</summary>
    public bool InDirectory { get; set; }

    public string[] LobbyKeys { get; }

    public int PlayerTtlMs { get; }

    public int EmptyRoomTtlMs { get; }

    public PropertyTable Properties { get; } = new();

    /// <summary>Seats in actor-number order, inactive ones included.</summary>
    public SeatTable Actors { get; }

    public int MasterActor { get; set; }

    public string SceneName { get; set; } = string.Empty;

    public List<CachedEvent> Cache { get; } = new();

    public long CachedBytes { get; private set; }

    /// <summary>Who created the room, charged for it while it exists.</summary>
    public ServerPeer? Creator { get; set; }

    public ViewTable Views { get; }

    /// <summary>Scene views the master destroyed in the current scene, so joiners remove them too.</summary>
    public SceneViewSet DestroyedSceneViews { get; } = new();

    /// <summary>When the last member left, for the empty-room time-to-live.</summary>
    public long EmptySince { get; set; } = -1;

    public bool ListedInLobby { get; set; }

    public bool Removed { get; set; }

    public bool IsFull => Actors.Count >= MaxPlayers;

    public ServerActor AddActor(string rejoinToken)
    {
        var actor = new ServerActor(nextActor++, rejoinToken);
        Actors.Add(actor.Number, actor);
        EmptySince = -1;
        return actor;
    }

    /// <summary>The next active member after <paramref name="after"/> in actor order, wrapping; 0 when none.</summary>
    public int NextActiveAfter(int after)
    {
        int first = 0;
        foreach (var (number, actor) in Actors)
        {
            if (!actor.IsActive) continue;
            if (first == 0) first = number;
            if (number > after) return number;
        }
        return first;
    }

    /// <summary>Who streams and decides for a view: its owner while active, else the master.</summary>
    public int ControllerOf(int viewId)
    {
        if (!Views.TryGetValue(viewId, out var view) || view.Owner == 0) return MasterActor;
        return Actors.TryGetValue(view.Owner, out var owner) && owner.IsActive ? view.Owner : MasterActor;
    }

    /// <summary>What one member identity's entries take of this room's buffer, across all its seats.</summary>
    private sealed class MemberBuffer
    {
        public int Events;
        public long Bytes;
    }

    /// <summary>The share of the buffer the identity's entries hold now.</summary>
    public (int Events, long Bytes) BufferOf(AddressQuota? member)
        => member is not null && memberBuffers.TryGetValue(member, out var b) ? (b.Events, b.Bytes) : (0, 0);

    /// <summary>Keeps an entry; <paramref name="chargeTo"/> is the member whose leaving removes it, null for room objects.</summary>
    public void AddCached(CachedEvent e, ServerActor? chargeTo)
    {
        Cache.Add(e);
        CachedBytes += e.Bytes;
        ledger.BufferedBytes += e.Bytes + RoomLedger.EntryOverheadBytes;
        if (chargeTo?.Quota is not { } member) return;
        e.Member = member;
        if (!memberBuffers.TryGetValue(member, out var share)) memberBuffers.Add(member, share = new MemberBuffer());
        share.Events++;
        share.Bytes += e.Bytes;
    }

    public void RemoveCachedFor(int actor)
    {
        for (int i = Cache.Count - 1; i >= 0; i--)
            if (Cache[i].Actor == actor) RemoveCachedAt(i);
    }

    public void RemoveCachedForView(int viewId)
    {
        for (int i = Cache.Count - 1; i >= 0; i--)
            if (Cache[i].ViewId == viewId) RemoveCachedAt(i);
    }

    private void RemoveCachedAt(int i)
    {
        var e = Cache[i];
        Cache.RemoveAt(i);
        CachedBytes -= e.Bytes;
        ledger.BufferedBytes -= e.Bytes + RoomLedger.EntryOverheadBytes;
        if (e.Member is not { } member || !memberBuffers.TryGetValue(member, out var share)) return;
        share.Events--;
        share.Bytes -= e.Bytes;
        if (share.Events == 0) memberBuffers.Remove(member);
    }

    /// <summary>The room is gone: its buffer, objects and seats leave the server's tables.</summary>
    public void Close()
    {
        for (int i = Cache.Count - 1; i >= 0; i--) RemoveCachedAt(i);
        Views.Clear();
        DestroyedSceneViews.Clear();
        ledger.PropertyValues -= PropertyCost.Values(Properties);
        Properties.Clear();
        while (Actors.Count > 0) Actors.Remove(NextSeat());
    }

    private int NextSeat()
    {
        foreach (var (number, _) in Actors) return number;
        return 0;
    }

    public RoomInfo ToInfo()
    {
        var listed = new PropertyTable();
        foreach (var key in LobbyKeys)
            if (Properties.TryGetValue(key, out var v)) listed[key] = v;
        return new RoomInfo(Name, Removed || !IsVisible, Actors.Count, MaxPlayers, IsOpen, IsVisible, listed);
    }
}
