namespace Nettlerun.Net;

/// <summary>Marks a method as a remote call handler and says who may send it. Unmarked methods are never called remotely.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class NetworkRpcAttribute : Attribute
{
    public NetworkRpcAttribute(RpcSender sender) => Sender = sender;

    public RpcSender Sender { get; }
}
