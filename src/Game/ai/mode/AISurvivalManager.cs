using Nettlerun.Net;

namespace Nettlerun.Game.Ai;

/// <summary>The survival mode's bot switch.</summary>
public sealed class AISurvivalManager : AIManager
{
    private static readonly Action<AIScript, bool> Toggle = static (brain, val) => brain.ToggleSurvivalModeBehaviorActive(val);
    private Action<bool>? local;

    public override void ActivateAI(bool val) => Send(nameof(ActivateSurvivalAIRPC), val, local ??= ActivateSurvivalAIRPC);

    [NetworkRpc(RpcSender.MasterClient)]
    public void ActivateSurvivalAIRPC(bool val) => ToggleBots(val, Toggle);
}
