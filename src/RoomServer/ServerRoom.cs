using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>A room's state on the server: seats, properties, the master, the event cache and the view table.</summary>
internal sealed class ServerRoom
{
    private int nextActor = 1;

    public ServerRoom(string name, RoomOptions options, long createdOrder)
    {
        Name = name;
        MaxPlayers = options.MaxPlayers;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        LobbyKeys = options.CustomRoomPropertiesForLobby ?? Array.Empty<string>();
        PlayerTtlMs = options.PlayerTtl;
        EmptyRoomTtlMs = options.EmptyRoomTtl;
        CreatedOrder = createdOrder;
        if (options.CustomRoomProperties is { } props) Properties.Merge(props);
    }

    public string Name { get; }

    public long CreatedOrder { get; }

    public int MaxPlayers { get; set; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public string[] LobbyKeys { get; }

    public int PlayerTtlMs { get; }

    public int EmptyRoomTtlMs { get; }

    public PropertyTable Properties { get; } = new();

    /// <summary>Seats in actor-number order, inactive ones included.</summary>
    public SortedDictionary<int, ServerActor> Actors { get; } = new();

    public int MasterActor { get; set; }

    public string SceneName { get; set; } = string.Empty;

    public List<CachedEvent> Cache { get; } = new();

    public long CachedBytes { get; private set; }

    /// <summary>Who created the room, charged for it while it exists.</summary>
    public ServerPeer? Creator { get; set; }

    public Dictionary<int, ServerView> Views { get; } = new();

    /// <summary>Scene views the master destroyed in the current scene, so joiners remove them too. Bounded by the scene id range.</summary>
    public HashSet<int> DestroyedSceneViews { get; } = new();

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

    /// <summary>Keeps an entry; <paramref name="chargeTo"/> is the member whose leaving removes it, null for room objects.</summary>
    public void AddCached(CachedEvent e, ServerActor? chargeTo)
    {
        Cache.Add(e);
        CachedBytes += e.Bytes;
        if (chargeTo is null) return;
        chargeTo.CachedEventCount++;
        chargeTo.CachedBytes += e.Bytes;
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
        if (e.Actor == 0 || !Actors.TryGetValue(e.Actor, out var a)) return;
        a.CachedEventCount--;
        a.CachedBytes -= e.Bytes;
    }

    public RoomInfo ToInfo()
    {
        var listed = new PropertyTable();
        foreach (var key in LobbyKeys)
            if (Properties.TryGetValue(key, out var v)) listed[key] = v;
        return new RoomInfo(Name, Removed || !IsVisible, Actors.Count, MaxPlayers, IsOpen, IsVisible, listed);
    }
}
