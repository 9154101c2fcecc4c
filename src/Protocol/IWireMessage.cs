namespace Nettlerun.Protocol;

/// <summary>
/// A message's one codec, used by both ends: the sender writes its code and fields, the receiver reads the fields
/// back after dispatching on the code. Reading refuses trailing bytes, so a layout change cannot pass unnoticed.
/// </summary>
public interface IWireMessage<TSelf> where TSelf : IWireMessage<TSelf>
{
    void Write(WireWriter w);

    static abstract TSelf Read(ref WireReader r);
}
