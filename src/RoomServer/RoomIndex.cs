using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>
/// The rooms as searches and the lobby ask for them, kept up to date as rooms change, so that no request walks the
/// room table: visible rooms in creation order for list pages, and joinable rooms (open, visible, not full) by seat
/// count and by each value of their lobby-listed properties for random joins.
/// </summary>
internal sealed class RoomIndex
{
    /// <summary>Rooms one random join looks at, at most, in the smallest set that can hold its match.</summary>
    public const int MaxCandidatesPerSearch = 256;

    private readonly SortedSet<ServerRoom> visible = new(RoomSet.ByCreation);
    private readonly RoomSet joinable = new();
    private readonly Dictionary<int, RoomSet> bySeats = new();
    private readonly Dictionary<(string Key, object Value), RoomSet> byProperty = new(new PropertyKeyComparer());
    // Where each joinable room was filed, so it leaves those sets even after its seats or properties changed.
    private readonly Dictionary<ServerRoom, Filing> filings = new();

    public int VisibleCount => visible.Count;

    /// <summary>Files the room under what it is now; call after anything a search or a list looks at changed.</summary>
    public void Update(ServerRoom room)
    {
        Remove(room);
        if (room.Removed || !room.IsVisible) return;
        visible.Add(room);
        if (!room.IsOpen || room.IsFull) return;
        joinable.Add(room);
        var filing = new Filing(room.MaxPlayers);
        if (!bySeats.TryGetValue(room.MaxPlayers, out var seats)) bySeats[room.MaxPlayers] = seats = new RoomSet();
        seats.Add(room);
        foreach (var key in room.LobbyKeys)
        {
            if (!room.Properties.TryGetValue(key, out var value) || value is null) continue;
            var entry = (key, value);
            if (!byProperty.TryGetValue(entry, out var set)) byProperty[entry] = set = new RoomSet();
            set.Add(room);
            filing.Properties.Add(entry);
        }
        filings[room] = filing;
    }

    private void Remove(ServerRoom room)
    {
        if (!visible.Remove(room)) return;
        joinable.Remove(room);
        if (!filings.Remove(room, out var filing)) return;
        if (bySeats.TryGetValue(filing.Seats, out var seats))
        {
            seats.Remove(room);
            if (seats.Count == 0) bySeats.Remove(filing.Seats);
        }
        foreach (var entry in filing.Properties)
        {
            if (!byProperty.TryGetValue(entry, out var set)) continue;
            set.Remove(room);
            if (set.Count == 0) byProperty.Remove(entry);
        }
    }

    /// <summary>
    /// A joinable room whose lobby-listed properties hold every expected value (a null expected value: the room
    /// has no such property) and, when given, with that many seats; null when none is found within the bound.
    /// </summary>
    public ServerRoom? FindJoinable(PropertyTable? expected, int expectedMaxPlayers, MatchmakingMode mode, Random random)
    {
        var candidates = joinable;
        if (expectedMaxPlayers > 0)
        {
            if (!bySeats.TryGetValue(expectedMaxPlayers, out var seats)) return null;
            if (seats.Count < candidates.Count) candidates = seats;
        }
        if (expected is not null)
        {
            foreach (var (key, value) in expected)
            {
                if (value is null) continue;
                if (!byProperty.TryGetValue((key, value), out var set)) return null;
                if (set.Count < candidates.Count) candidates = set;
            }
        }
        if (candidates.Count == 0) return null;
        int looked = 0;
        if (mode == MatchmakingMode.FillRoom)
        {
            foreach (var room in candidates.Ordered)
            {
                if (Fits(room, expected, expectedMaxPlayers)) return room;
                if (++looked == MaxCandidatesPerSearch) break;
            }
            return null;
        }
        int start = random.Next(candidates.Count);
        int n = Math.Min(candidates.Count, MaxCandidatesPerSearch);
        for (int i = 0; i < n; i++)
        {
            var room = candidates[(start + i) % candidates.Count];
            if (Fits(room, expected, expectedMaxPlayers)) return room;
        }
        return null;
    }

    private static bool Fits(ServerRoom room, PropertyTable? expected, int expectedMaxPlayers)
    {
        if (expectedMaxPlayers > 0 && room.MaxPlayers != expectedMaxPlayers) return false;
        if (expected is null) return true;
        foreach (var (key, value) in expected)
        {
            if (value is not null && Array.IndexOf(room.LobbyKeys, key) < 0) return false;
            room.Properties.TryGetValue(key, out var have);
            if (!PropertyTable.ValueEquals(have, value)) return false;
        }
        return true;
    }

    /// <summary>Visible rooms from creation order <paramref name="from"/> on, up to a page's bounds; <paramref name="next"/> is 0 when none follow.</summary>
    public void Page(long from, List<ServerRoom> page, int maxRooms, out long next)
    {
        page.Clear();
        next = 0;
        if (visible.Count == 0 || from > visible.Max!.CreatedOrder) return;
        var view = from <= visible.Min!.CreatedOrder ? visible : visible.GetViewBetween(Probe(from), visible.Max);
        foreach (var room in view)
        {
            if (page.Count == maxRooms)
            {
                next = room.CreatedOrder;
                return;
            }
            page.Add(room);
        }
    }

    // Probes only mark a place in the order; their ledger is never read.
    private static readonly RoomLedger ProbeLedger = new();

    private static ServerRoom Probe(long order) => new(string.Empty, new RoomOptions(), order, ProbeLedger);

    private sealed class Filing
    {
        public Filing(int seats) => Seats = seats;

        public int Seats { get; }

        public List<(string Key, object Value)> Properties { get; } = new();
    }

    /// <summary>Equality of wire values as matchmaking compares them, hashed to agree with it.</summary>
    private sealed class PropertyKeyComparer : IEqualityComparer<(string Key, object Value)>
    {
        public bool Equals((string Key, object Value) a, (string Key, object Value) b)
            => a.Key == b.Key && PropertyTable.ValueEquals(a.Value, b.Value);

        public int GetHashCode((string Key, object Value) e) => HashCode.Combine(e.Key, ValueHash(e.Value, 0));

        private static int ValueHash(object? value, int depth)
        {
            switch (value)
            {
                case null: return 0;
                case string s: return s.GetHashCode();
                case PropertyTable t:
                    {
                        int h = t.Count;
                        // Order-free, as table equality is.
                        if (depth < 4) foreach (var (k, v) in t) h ^= HashCode.Combine(k, ValueHash(v, depth + 1));
                        return h;
                    }
                case System.Collections.IList list:
                    {
                        var h = new HashCode();
                        h.Add(list.GetType());
                        h.Add(list.Count);
                        if (depth < 4) for (int i = 0; i < Math.Min(list.Count, 16); i++) h.Add(ValueHash(list[i], depth + 1));
                        return h.ToHashCode();
                    }
                default: return value.GetHashCode();
            }
        }
    }
}
