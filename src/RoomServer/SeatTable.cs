/*
 * Wraps a room's sorted seats so that adding or removing one also moves the shared ledger's
 * counts.
 */
namespace Nettlerun.RoomServer;

/// <summary>A room's seats in actor-number order; a seat leaving gives it back to the ledger and to its address.</summary>
internal sealed class SeatTable
{
    private readonly SortedDictionary<int, ServerActor> seats = new();
    private readonly RoomLedger ledger;

    public SeatTable(RoomLedger ledger) => this.ledger = ledger;

    public int Count => seats.Count;

    public SortedDictionary<int, ServerActor>.ValueCollection Values => seats.Values;

    public SortedDictionary<int, ServerActor>.Enumerator GetEnumerator() => seats.GetEnumerator();

    public bool TryGetValue(int number, out ServerActor actor) => seats.TryGetValue(number, out actor!);

    public void Add(int number, ServerActor actor)
    {
        seats.Add(number, actor);
        // Only the ledger is charged here; the address quota is charged when ServerActor.Peer is
        // first set.
        ledger.Seats++;
    }

    public bool Remove(int number)
    {
        // An unknown number changes no counts, so a repeated Remove gives nothing back twice.
        if (!seats.Remove(number, out var actor)) return false;
        ledger.Seats--;
        // Add charges no property values, so code that changes Properties must keep the ledger in
        // step for this to balance.
        ledger.PropertyValues -= PropertyCost.Values(actor.Properties);
        if (actor.Quota is { } quota) quota.Seats--;
        return true;
    }
}
