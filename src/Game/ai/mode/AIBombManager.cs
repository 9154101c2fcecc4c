/*
 * ActivateAI goes through the base Send, a server-ordered RPC online or a direct call offline;
 * either way ToggleBots applies the bomb toggle to living bots.
 */
using Nettlerun.Net;

namespace Nettlerun.Game.Ai;

/// <summary>The bomb mode's bot switch.</summary>
public sealed class AIBombManager : AIManager
{
    private static readonly Action<AIScript, bool> Toggle = static (brain, val) => brain.ToggleBombModeBehaviorActive(val);
    private Action<bool>? local;

    public override void ActivateAI(bool val) => Send(nameof(ActivateBombAIRPC), val, local ??= ActivateBombAIRPC);

    [NetworkRpc(RpcSender.MasterClient)]
    public void ActivateBombAIRPC(bool val) => ToggleBots(val, Toggle);
}
