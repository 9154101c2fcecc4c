namespace Nettlerun.RoomServer;

/// <summary>Server-wide totals of what rooms keep, checked against the options' memory bounds.</summary>
internal sealed class RoomLedger
{
    /// <summary>What one buffered entry costs beyond its bytes (the entry object and its list slot).</summary>
    public const int EntryOverheadBytes = 64;

    public int Seats { get; set; }

    public int Views { get; set; }

    /// <summary>Values in every stored room and player property table (see <see cref="PropertyCost"/>).</summary>
    public long PropertyValues { get; set; }

    /// <summary>Bytes of every room's buffered entries, each with <see cref="EntryOverheadBytes"/>.</summary>
    public long BufferedBytes { get; set; }
}
