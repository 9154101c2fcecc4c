using Nettlerun.Engine;
using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>
/// Makes an object networked: an id that is the same on every client, an owner, remote calls by method name
/// and the streamed state of its observed components. Scene views get their id from the scene (set
/// <see cref="ViewId"/> in the builder, or take the next one in build order); instantiated views get theirs
/// from the creating client's block of ids.
/// </summary>
public sealed class NetworkView : Behaviour
{
    private int viewId;

    internal NetworkClient? Client { get; private set; }

    internal bool Registered { get; set; }

    public int ViewId
    {
        get => viewId;
        set
        {
            if (viewId == value) return;
            if (Registered && Client is not null)
            {
                Client.Views.Unregister(this);
                viewId = value;
                Client.Views.Register(this);
                return;
            }
            viewId = value;
        }
    }

    /// <summary>Actor number of the owner; 0 when the room owns it (the master controls it then).</summary>
    public int OwnerActorNr { get; internal set; }

    public int CreatorActorNr { get; internal set; }

    /// <summary>Created through the network (not part of a scene).</summary>
    public bool IsInstantiated { get; internal set; }

    /// <summary>First view id of the instantiation this view belongs to; destroying that destroys the whole object.</summary>
    public int InstantiationId { get; internal set; }

    public bool IsRoomView => OwnerActorNr == 0;

    /// <summary>Instantiated as a room object: it stays when its creator leaves.</summary>
    public bool IsRoomObject { get; internal set; }

    /// <summary>Who streams and decides for this view: the owner while it is in the room, else the master.</summary>
    public int ControllerActorNr => Client?.ControllerOf(this) ?? OwnerActorNr;

    /// <summary>True where this client controls the view, and always when not playing online.</summary>
    public bool IsMine => Client is null || !Client.InRoom || ControllerActorNr == Client.LocalActorNumber;

    public Player? Owner => Client?.CurrentRoom?.GetPlayer(OwnerActorNr);

    public Player? Controller => Client?.CurrentRoom?.GetPlayer(ControllerActorNr);

    public object?[]? InstantiationData { get; internal set; }

    /// <summary>Components whose state streams, in order; collected at start when left empty.</summary>
    public List<Component> ObservedComponents { get; } = new();

    /// <summary>Collects the object's stream observers again (after a component was enabled or added).</summary>
    public void FindObservables()
    {
        ObservedComponents.Clear();
        foreach (var c in GameObject.Components)
            if (!c.IsDestroyed && c is IStreamObserver) ObservedComponents.Add(c);
    }

    /// <summary>Calls <paramref name="methodName"/> on this object's components on the targets' clients.</summary>
    public void RPC(string methodName, RpcTarget target, params object?[] parameters)
    {
        if (Client is null)
        {
            Log.Warning($"RPC {methodName} on {Name}: no network client; not sent.");
            return;
        }
        Client.SendRpc(this, methodName, target, parameters);
    }

    public void TransferOwnership(Player newOwner) => TransferOwnership(newOwner.ActorNumber);

    /// <summary>Hands the view to another member (0: to the room). Allowed for its controller and the master.</summary>
    public void TransferOwnership(int newOwnerActorNr) => Client?.TransferOwnership(this, newOwnerActorNr);

    protected override void Awake()
    {
        Client = Runtime.GetSystem<NetworkSystem>()?.Client;
        if (Client is null) return;
        Client.Views.Register(this);
        if (Registered) Client.ApplyOwnerOverride(this);
    }

    protected override void Start()
    {
        if (ObservedComponents.Count == 0) FindObservables();
    }

    protected override void OnDestroy()
    {
        Client?.Views.Unregister(this);
    }

    public override string ToString() => $"View {ViewId} on {Name} (owner {OwnerActorNr})";
}
