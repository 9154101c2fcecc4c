/*
 * The steal switch reaches bots as their letter-mode behaviour: ActivateAI sends or directly runs
 * the RPC method, which passes that toggle to ToggleBots.
 */
using Nettlerun.Net;

namespace Nettlerun.Game.Ai;

/// <summary>The steal mode's bot switch.</summary>
public sealed class AIStealManager : AIManager
{
    private static readonly Action<AIScript, bool> Toggle = static (brain, val) => brain.ToggleLetterModeBehaviorActive(val);
    private Action<bool>? local;

    public override void ActivateAI(bool val) => Send(nameof(ActivateStealAIRPC), val, local ??= ActivateStealAIRPC);

    [NetworkRpc(RpcSender.MasterClient)]
    public void ActivateStealAIRPC(bool val) => ToggleBots(val, Toggle);
}
