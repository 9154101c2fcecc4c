namespace Nettlerun.Cloud;

/// <summary>Masks personal data and secrets before they reach a log line: first and last characters stay.</summary>
public static class LogMask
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
}
