/*
 * Counts the special stomps its character lands and turns every third one into a shield refill,
 * while each stomp still deals 1 damage. PerformSpecialStomp keeps the count and calls
 * RefillShield, which runs RefillShieldRPC directly when offline and otherwise sends it through
 * the server to all clients.
 */
using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>Every third landed stomp refills the stomper's shield, or raises it.</summary>
public class ShieldedStomp : BaseStomp
{
    public int count;
    public CharacterShieldController? characterShield;

    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
        count = 0;
        characterShield = GetComponentInParent<CharacterShieldController>();
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var health = enemy.GetComponentInParent<CharacterHealth>();
        if (characterShield is null)
        {
            DamageOnStomp(health, 1);
            return;
        }
        // The test comes before the increment, so count runs 0, 1, 2: the first two stomps raise
        // it, and the third refills the shield and returns it to 0.
        if (count == 2)
        {
            RefillShield();
            count = 0;
        }
        else
        {
            count++;
        }
        DamageOnStomp(health, 1);
    }

    /// <summary>The shield must be up on every client, since every client applies the damage it absorbs.</summary>
    protected virtual void RefillShield()
    {
        if (!MatchNetwork.IsOnline)
        {
            RefillShieldRPC();
            return;
        }
        (_photonView ?? GetComponentInParent<NetworkView>())?.RPC(nameof(RefillShieldRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.ViewOwner)]
    public void RefillShieldRPC()
    {
        if (characterShield is null) return;
        if (characterShield.IsShieldActivated()) characterShield.ResetShield();
        else characterShield.Activate();
    }
}
