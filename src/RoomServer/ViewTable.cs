/*
 * Wraps a dictionary of views so that the ledger's server-wide view count follows each insertion,
 * removal and clearing. Changes must go through this class, or the shared count drifts from what
 * the rooms hold.
 */
namespace Nettlerun.RoomServer;

/// <summary>A room's network views by id, counted in the server's ledger as they come and go.</summary>
internal sealed class ViewTable
{
    private readonly Dictionary<int, ServerView> views = new();
    private readonly RoomLedger ledger;

    public ViewTable(RoomLedger ledger) => this.ledger = ledger;

    public int Count => views.Count;

    public Dictionary<int, ServerView>.ValueCollection Values => views.Values;

    public ServerView this[int id]
    {
        get => views[id];
        set
        {
            // Only a new id raises the count; setting id 7 twice replaces the view and counts
            // once.
            if (views.TryAdd(id, value)) ledger.Views++;
            else views[id] = value;
        }
    }

    public bool TryGetValue(int id, out ServerView view) => views.TryGetValue(id, out view!);

    public bool ContainsKey(int id) => views.ContainsKey(id);

    public bool Remove(int id)
    {
        // An unknown id leaves the ledger alone, so removing twice subtracts once.
        if (!views.Remove(id)) return false;
        ledger.Views--;
        return true;
    }

    public void Clear()
    {
        // Subtracted before clearing, since the count reads zero afterwards.
        ledger.Views -= views.Count;
        views.Clear();
    }
}
