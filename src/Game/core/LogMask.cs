using System.Text.RegularExpressions;

namespace Nettlerun.Game.Core;

/// <summary>Masks personal data and secrets for log lines: only the first and last characters stay.</summary>
public static partial class LogMask
{
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        if (value.Length <= 2) return new string('*', value.Length);
        return string.Concat(value.AsSpan(0, 1), new string('*', value.Length - 2), value.AsSpan(value.Length - 1));
    }

    /// <summary>Masks every e-mail address in a free text.</summary>
    public static string MaskEmails(string text)
    {
        if (text.IndexOf('@') < 0) return text;
        return EmailPattern().Replace(text, static m => Mask(m.Value));
    }

    // Any run of non-space text around an "@": sign-in takes addresses with short or non-ASCII parts too.
    [GeneratedRegex(@"[^\s@<>()\[\],;:""']+@[^\s@<>()\[\],;:""']+")]
    private static partial Regex EmailPattern();
}
