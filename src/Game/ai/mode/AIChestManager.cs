/*
 * ActivateAI hands the chest RPC's name and a cached delegate to Send, which uses the first online
 * and the second offline; both end in ToggleBots.
 */
using Nettlerun.Net;

namespace Nettlerun.Game.Ai;

/// <summary>The chest mode's bot switch.</summary>
public sealed class AIChestManager : AIManager
{
    private static readonly Action<AIScript, bool> Toggle = static (brain, val) => brain.ToggleChestModeBehaviorActive(val);
    private Action<bool>? local;

    public override void ActivateAI(bool val) => Send(nameof(ActivateChestAIRPC), val, local ??= ActivateChestAIRPC);

    [NetworkRpc(RpcSender.MasterClient)]
    public void ActivateChestAIRPC(bool val) => ToggleBots(val, Toggle);
}
