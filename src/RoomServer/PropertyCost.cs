using Nettlerun.Protocol;

namespace Nettlerun.RoomServer;

/// <summary>
/// Counts the values a property table holds, nested ones included. A tiny value costs a few bytes on the wire but
/// around a hundred in memory once decoded (a box, a dictionary slot, a key), so a byte bound alone does not
/// bound what tables hold.
/// </summary>
internal static class PropertyCost
{
    public static int Values(PropertyTable table)
    {
        int count = 0;
        foreach (var value in table.Values) count += Values(value);
        return count;
    }

    private static int Values(object? value) => value switch
    {
        PropertyTable t => 1 + Values(t),
        string[] strings => 1 + strings.Length,
        object?[] items => 1 + Items(items),
        _ => 1,
    };

    private static int Items(object?[] items)
    {
        int count = 0;
        foreach (var item in items) count += Values(item);
        return count;
    }
}
