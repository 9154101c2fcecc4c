using System.Text;

namespace Nettlerun.Engine;

/// <summary>A packaged text file from the assets folder.</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        this.bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The file name without folder or extension.</summary>
    public string Name { get; }

    /// <summary>The contents as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= Decode(bytes);

    public ReadOnlySpan<byte> Bytes => bytes;

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => Name;
}
