using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// The health of a stomp-breakable platform: stomps take it down, its falling platform drops at 0. Its value
/// streams from the view's controller; a stomp decided on another client arrives as "DamagePlatformRpc".
/// </summary>
public class PlatformHealth : Health, IStreamObserver
{
    protected NetworkView? photonView;

    // A broken platform stays in the scene for its falling platform to reset, unless the scene asks otherwise.
    public PlatformHealth() => DestroyOnDeath = false;

    protected override void Start()
    {
        base.Start();
        photonView = GetComponent<NetworkView>();
    }

    public virtual void SetCurrentHealth(int health) => CurrentHealth = health;

    /// <summary>A stomp's damage, without flicker or invincibility; online announced to every client.</summary>
    public virtual void StompDamage(int damage, GameObject? instigator)
    {
        if (PropNetwork.IsOnline(Runtime) && photonView is not null)
        {
            photonView.RPC(nameof(DamagePlatformRpc), RpcTarget.AllViaServer, damage);
            return;
        }
        Damage(damage, instigator, 0f, 0f);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void DamagePlatformRpc(int damage) => Damage(damage, null, 0f, 0f);

    /// <summary>The kit's death sequence; a platform has no character, so it ends in the kit's destroy step.</summary>
    public override void Kill() => base.Kill();

    /// <summary>Deactivated or handed to the auto-respawn only with destroy-on-death set.</summary>
    public override void DestroyObject()
    {
        if (DestroyOnDeath) base.DestroyObject();
    }

    /// <summary>Whole again and hurtable: the death sequence left damage off.</summary>
    public virtual void ResetHealth()
    {
        SetCurrentHealth(InitialHealth);
        Revive();
    }

    public void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(CurrentHealth);
            return;
        }
        int health = stream.ReceiveNext(-1);
        if (health >= 0) SetCurrentHealth(health);
    }
}
