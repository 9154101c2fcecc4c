using System.Text.RegularExpressions;

namespace Nettlerun.Cloud;

/// <summary>
/// Masks personal data and secrets before they reach a log line: first and last characters stay. The one masking
/// helper of the app; the game's log file uses it too.
/// </summary>
public static partial class LogMask
{
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }
        if (value.Length <= 2)
        {
            return new string('*', value.Length);
        }
        return string.Create(value.Length, value, static (span, source) =>
        {
            span.Fill('*');
            span[0] = source[0];
            span[^1] = source[^1];
        });
    }

    /// <summary>Masks every e-mail address in a free text.</summary>
    public static string MaskEmails(string text)
    {
        if (text.IndexOf('@') < 0)
        {
            return text;
        }
        return EmailPattern().Replace(text, static m => Mask(m.Value));
    }

    // Any run of non-space text around an "@": sign-in takes addresses with short or non-ASCII parts too.
    [GeneratedRegex(@"[^\s@<>()\[\],;:""']+@[^\s@<>()\[\],;:""']+")]
    private static partial Regex EmailPattern();
}
