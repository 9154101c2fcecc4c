namespace Nettlerun.Protocol.Transport;

/// <summary>How a message travels: calls and properties in order and never lost, streams newest-only.</summary>
public enum DeliveryMode : byte
{
    ReliableOrdered = 0,
    UnreliableSequenced = 1,
}
