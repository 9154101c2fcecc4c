using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// Moves a touched live trap of its group to a random slot of the group, by showing one and hiding the other.
/// Online the room master draws and announces the move, so every client shows the trap in the same slot.
/// </summary>
public class TrapManager : Behaviour
{
    public string trapID = "trap";

    protected readonly List<Trap> _trapList = new();

    public IReadOnlyList<Trap> Traps => _trapList;

    protected override void Start()
    {
        _trapList.Clear();
        // In build order, which every client shares: the announced indices name the same traps everywhere.
        foreach (var trap in Objects.FindObjectsOfType<Trap>(includeInactive: true))
            if (trap.trapID == trapID) _trapList.Add(trap);
    }

    protected override void Update()
    {
        bool online = PropNetwork.IsOnline(Runtime);
        for (int i = 0; i < _trapList.Count; i++)
        {
            var hit = _trapList[i];
            if (!hit.isHit) continue;
            if (online && !PropNetwork.IsMaster(Runtime))
            {
                hit.isHit = false;
                continue;
            }
            int drawnIndex = Runtime.Random.Range(0, _trapList.Count);
            var drawn = _trapList[drawnIndex];
            // An active other slot keeps the hit trap where it is this frame; the draw is repeated next frame.
            if (drawn != hit && drawn.GameObject.ActiveInHierarchy) continue;
            var view = GetComponent<NetworkView>();
            if (online && view is not null)
            {
                hit.isHit = false;
                view.RPC(nameof(MoveTrapRpc), RpcTarget.AllViaServer, i, drawnIndex);
            }
            else
            {
                MoveTrap(i, drawnIndex);
            }
        }
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void MoveTrapRpc(int hitIndex, int drawnIndex)
    {
        if (hitIndex < 0 || hitIndex >= _trapList.Count || drawnIndex < 0 || drawnIndex >= _trapList.Count) return;
        MoveTrap(hitIndex, drawnIndex);
    }

    protected virtual void MoveTrap(int hitIndex, int drawnIndex)
    {
        var hit = _trapList[hitIndex];
        hit.isHit = false;
        hit.HideTrap();
        _trapList[drawnIndex].ShowTrap();
    }
}
