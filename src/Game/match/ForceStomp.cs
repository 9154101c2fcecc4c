/*
 * PerformSpecialStomp damages the stomped player, then gathers the colliders in the box and hands
 * each other player's controller to DoForce. DoForce works out the direction and either applies
 * the force directly or sends it through the room, where DoForceRPC applies it on arrival.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>A stomp on a player also pushes every other player in a box around the stomper away from it.</summary>
public class ForceStomp : BaseStomp
{
    public Transform? centerPoint;
    public Vector2 size = new(4, 2);
    public Vector2 forceStompValue = new(15, 0);

    private readonly List<Collider2D> hits = new(8);

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        // A collider without character health ends the stomp here, with neither damage nor push.
        if (enemy.GetComponentInParent<CharacterHealth>() is not { } health) return;
        DamageOnStomp(health, 1);
        var center = (centerPoint ?? Transform).Position;
        hits.Clear();
        PhysicsWorld2D.Of(Runtime).OverlapBoxAll(new Vector2(center.X, center.Y), size, 0f, hits);
        foreach (var hit in hits)
        {
            if (!hit.CompareTag("Player")) continue;
            var other = hit.GetComponentInParent<PlatformerController>();
            // The stomper stands in its own box and must not push itself.
            if (other is null || other.GameObject == character?.GameObject) continue;
            DoForce(other);
        }
    }

    /// <summary>Pushes the other's controller away from the stomper, on every client.</summary>
    public virtual void DoForce(PlatformerController other)
    {
        // With the default 15, a stomper at x 2 pushes a player at 5 by +15 and one at 1 by -15;
        // equal positions push left.
        float x = Transform.Position.X < other.Transform.Position.X ? forceStompValue.X : -forceStompValue.X;
        var force = new Vector2(x, forceStompValue.Y);
        var view = other.GetComponentInParent<NetworkView>();
        if (!MatchNetwork.IsOnline || view is null)
        {
            other.SetForce(force);
            return;
        }
        (_photonView ?? GetComponentInParent<NetworkView>())?.RPC(nameof(DoForceRPC), RpcTarget.AllViaServer, view.ViewId, force.X, force.Y);
    }

    /// <summary>
    /// The stomper's client gets this call too, which is why DoForce does not also apply the force
    /// locally when online.
    /// </summary>
    [NetworkRpc(RpcSender.ViewOwner)]
    public void DoForceRPC(int targetViewId, float x, float y)
        => NetworkClient.Of(Runtime)?.FindView(targetViewId)?.GetComponentInParent<PlatformerController>()?.SetForce(new Vector2(x, y));
}
