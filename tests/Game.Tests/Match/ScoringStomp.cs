using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Match;

/// <summary>
/// A stomp that scores as the modes' stomps do, through the hooks they override: on the deciding client it
/// counts the stomp for both sides, hurts the victim and paralyses it with a call on the victim's own view.
/// </summary>
public sealed class ScoringStomp : BaseStomp
{
    public override void Initialization()
    {
        base.Initialization();
        specialStomp = true;
    }

    public override void PerformSpecialStomp(Collider2D enemy)
    {
        var victim = enemy.GetComponentInParent<ScoringStomp>();
        if (victim is null) return;
        ActionCounter?.IncreaseStompCounter();
        victim.ActionCounter?.IncreaseStompedCounter();
        DamageOnStomp(victim.GetComponentInParent<CharacterHealth>(), 1);
        victim.AddParalyzeStatus();
    }

    public override void AddParalyzeStatus()
    {
        if (!MatchNetwork.IsOnline)
        {
            ScoringAddParalyzeStatus();
            return;
        }
        GetComponentInParent<NetworkView>()?.RPC(nameof(ScoringAddParalyzeStatus), RpcTarget.AllViaServer);
    }

    // Sent by whichever client decided the stomp, on the victim's view.
    [NetworkRpc(RpcSender.AnyMember)]
    public void ScoringAddParalyzeStatus() => ApplyParalyze();
}
