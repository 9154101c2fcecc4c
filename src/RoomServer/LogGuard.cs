using System.Globalization;
using System.Text;

namespace Nettlerun.RoomServer;

/// <summary>The escaping of anything a client sent before it goes into a log line.</summary>
internal static class LogGuard
{
    private const int MaxUntrustedLength = 80;

    /// <summary>
    /// Client text as one quoted token: control, line and format characters escaped, so it can neither end the
    /// line nor forge another; long texts cut.
    /// </summary>
    public static string Untrusted(string? text, int maxLength = MaxUntrustedLength)
    {
        if (text is null) return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        sb.Append('"');
        int shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown == maxLength)
            {
                sb.Append("...");
                break;
            }
            shown++;
            var category = Rune.GetUnicodeCategory(rune);
            bool unsafeChar = category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned;
            if (rune.Value == '"' || rune.Value == '\\') sb.Append('\\').Append((char)rune.Value);
            else if (unsafeChar) sb.Append(CultureInfo.InvariantCulture, $"\\u{rune.Value:X4}");
            else sb.Append(rune.ToString());
        }
        return sb.Append('"').ToString();
    }
}
