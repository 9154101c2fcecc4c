/*
 * Throws an item up once at start and cancels its force on the first grounded frame. Start fetches
 * the controller and calls BounceEffect, which either applies a random sideways force directly or,
 * in a room, sends the master's draw to the clients through BounceEffectRPC. Both routes end in
 * Apply, and Update then watches for the landing.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>The pop-out of a spawned item: thrown up and a little sideways, and stopped on its first landing.</summary>
public class Bounce : Behaviour
{
    public float verticalBounce = 12f;
    public float horzBounceMax = 2f;
    public float horzBounceMin = -2f;

    protected float _horzBounceValue;
    protected bool _checkGroundComplete;
    protected PlatformerController? _controller;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        _controller = GetComponent<PlatformerController>();
        BounceEffect();
    }

    /// <summary>Offline the bounce happens here; online the room master draws it and tells every client.</summary>
    public virtual void BounceEffect()
    {
        if (!PropNetwork.IsOnline(Runtime))
        {
            _horzBounceValue = Runtime.Random.Range(horzBounceMin, horzBounceMax);
            Apply(_horzBounceValue);
            return;
        }
        var view = GetComponent<NetworkView>();
        // Clients that are not the master draw nothing, since separate draws would send the item a
        // different way on each screen.
        if (!PropNetwork.IsMaster(Runtime) || view is null) return;
        _horzBounceValue = Runtime.Random.Range(horzBounceMin, horzBounceMax);
        // The master gets its own draw back through this call, so it does not call Apply here.
        view.RPC(nameof(BounceEffectRPC), RpcTarget.AllViaServer, _horzBounceValue);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void BounceEffectRPC(float horizontal) => Apply(horizontal);

    protected void Apply(float horizontal)
    {
        if (_controller is null) return;
        _controller.SetForce(new Vector2(horizontal, verticalBounce));
        _controller.GravityActive(true);
    }

    protected override void Update()
    {
        if (_checkGroundComplete || _controller is null || !_controller.State.IsGrounded) return;
        // Set once so that a later force on a grounded item is not zeroed by this component.
        _checkGroundComplete = true;
        _controller.SetForce(Vector2.Zero);
    }
}
