/*
 * Sorts keys that mix numbers and text by parsing both sides as int, so "2" comes before "10",
 * where a plain text order would reverse them.
 */
using System.Globalization;

namespace Nettlerun.Game.Cloud;

/// <summary>Orders level keys: whole numbers by value first, then other texts case-insensitively; absent texts first among those.</summary>
public sealed class SemiNumericComparer : IComparer<string?>
{
    public int Compare(string? s1, string? s2)
    {
        bool firstIsNumber = int.TryParse(s1, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int first);
        bool secondIsNumber = int.TryParse(s2, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int second);
        // "02" and "2" compare as equal here. A number too large for int, such as "3000000000",
        // fails to parse and is ordered as text, after the numbers.
        if (firstIsNumber && secondIsNumber) return first.CompareTo(second) switch { < 0 => -1, > 0 => 1, _ => 0 };
        if (firstIsNumber) return -1;
        if (secondIsNumber) return 1;
        return string.Compare(s1, s2, StringComparison.InvariantCultureIgnoreCase);
    }
}
