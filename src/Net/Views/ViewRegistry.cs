using Nettlerun.Engine;
using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>The client's live network views by id, and the id allocation for scene and instantiated views.</summary>
internal sealed class ViewRegistry
{
    private readonly Dictionary<int, NetworkView> views = new();
    private List<NetworkView>? capturing;
    private int nextOwnId = 1;

    /// <summary>The concrete collection, so per-frame loops enumerate without allocating.</summary>
    public Dictionary<int, NetworkView>.ValueCollection All => views.Values;

    /// <summary>Set when a view appeared, so held calls are retried.</summary>
    public bool Appeared { get; set; }

    public NetworkView? Find(int viewId) => views.TryGetValue(viewId, out var v) && !v.IsDestroyed ? v : null;

    public void Register(NetworkView view)
    {
        if (capturing is not null)
        {
            // Part of an object being instantiated: it gets its id from the instantiation.
            capturing.Add(view);
            return;
        }
        if (view.ViewId <= 0) view.ViewId = SmallestFreeSceneId();
        if (views.TryGetValue(view.ViewId, out var existing) && existing != view && !existing.IsDestroyed)
        {
            Log.Error($"Network view id {view.ViewId} is used twice ({existing.Name} and {view.Name}); the second is not networked.");
            return;
        }
        views[view.ViewId] = view;
        view.Registered = true;
        Appeared = true;
    }

    public void Unregister(NetworkView view)
    {
        capturing?.Remove(view);
        if (!view.Registered) return;
        view.Registered = false;
        if (views.TryGetValue(view.ViewId, out var v) && v == view) views.Remove(view.ViewId);
    }

    /// <summary>Scene views take the lowest free id below the first actor block, in build order: the same on every client.</summary>
    private int SmallestFreeSceneId()
    {
        for (int id = 1; id < WireProtocol.ViewIdsPerActor; id++)
            if (!views.ContainsKey(id)) return id;
        throw new InvalidOperationException("No free scene view id.");
    }

    public void BeginCapture() => capturing = new List<NetworkView>();

    public List<NetworkView> EndCapture()
    {
        var list = capturing ?? new List<NetworkView>();
        capturing = null;
        return list;
    }

    /// <summary>Next free id in this actor's block; skips ids still held by views from before a rejoin.</summary>
    public int AllocateOwnId(int actor)
    {
        int block = actor * WireProtocol.ViewIdsPerActor;
        for (int tries = 0; tries < WireProtocol.ViewIdsPerActor; tries++)
        {
            int id = block + nextOwnId;
            nextOwnId = nextOwnId % (WireProtocol.ViewIdsPerActor - 1) + 1;
            if (!views.ContainsKey(id)) return id;
        }
        throw new InvalidOperationException("No free view id left for this client.");
    }

    public void ResetOwnIds() => nextOwnId = 1;

    public void CollectInstantiated(List<NetworkView> into)
    {
        foreach (var v in views.Values)
            if (v.IsInstantiated) into.Add(v);
    }
}
