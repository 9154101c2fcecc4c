/*
 * Holds the same rooms in a sorted set, a list and an index map, which Add and Remove change
 * together.
 */
namespace Nettlerun.RoomServer;

/// <summary>Rooms kept both in creation order (oldest first, for filling rooms) and by position (for a random pick).</summary>
internal sealed class RoomSet
{
    /// <summary>
    /// Rooms with equal CreatedOrder count as one to the set, so it must be unique and stay fixed
    /// while a room is held.
    /// </summary>
    public static readonly IComparer<ServerRoom> ByCreation = Comparer<ServerRoom>.Create((a, b) => a.CreatedOrder.CompareTo(b.CreatedOrder));

    private readonly SortedSet<ServerRoom> ordered = new(ByCreation);
    private readonly List<ServerRoom> items = new();
    private readonly Dictionary<ServerRoom, int> positions = new();

    public int Count => items.Count;

    public SortedSet<ServerRoom> Ordered => ordered;

    public ServerRoom this[int index] => items[index];

    public void Add(ServerRoom room)
    {
        if (!ordered.Add(room)) return;
        positions[room] = items.Count;
        items.Add(room);
    }

    public void Remove(ServerRoom room)
    {
        if (!ordered.Remove(room)) return;
        int at = positions[room];
        positions.Remove(room);
        var last = items[^1];
        items.RemoveAt(items.Count - 1);
        // Removing A from A, B, C moves C to index 0; removing C, the last, leaves nothing to
        // move.
        if (at == items.Count) return;
        items[at] = last;
        positions[last] = at;
    }
}
