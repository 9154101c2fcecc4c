namespace Nettlerun.Net;

/// <summary>
/// The values an observed component streams: the controlling client writes them with <see cref="SendNext"/>,
/// every other client reads them back in the same order with <see cref="ReceiveNext"/>.
/// </summary>
public sealed class ViewStream
{
    private readonly List<object?> values = new(8);
    private int readIndex;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    public int Count => values.Count;

    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("The stream is being read.");
        values.Add(value);
    }

    /// <summary>The next value, or null once the sender wrote no more.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("The stream is being written.");
        return readIndex < values.Count ? values[readIndex++] : null;
    }

    /// <summary>The next value as <typeparamref name="T"/>, or <paramref name="fallback"/> when missing or of another type.</summary>
    public T ReceiveNext<T>(T fallback = default!) => ReceiveNext() is T t ? t : fallback;

    internal List<object?> Values => values;

    internal void BeginWrite()
    {
        values.Clear();
        IsWriting = true;
    }

    internal void BeginRead(object?[] received)
    {
        values.Clear();
        values.AddRange(received);
        readIndex = 0;
        IsWriting = false;
    }
}
