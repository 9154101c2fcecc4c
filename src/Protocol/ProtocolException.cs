namespace Nettlerun.Protocol;

/// <summary>A message that does not decode: truncated, oversized or of an unknown kind.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message) { }
}
