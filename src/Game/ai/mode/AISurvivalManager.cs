using Nettlerun.Net;

namespace Nettlerun.Game.Ai;

/// <summary>The survival mode's bot switch.</summary>
public sealed class AISurvivalManager : AIManager
{
    private static readonly Action<AIScript, bool> Toggle = static (brain, val) => brain.ToggleSurvivalModeBehaviorActive(val);
    private Action<bool>? local;

    public override void ActivateAI(bool val) => Send(nameof(ActivateSurvivalAIRPC), val, local ??= ActivateSurvivalAIRPC);

    [NetworkRpc(RpcSender.MasterClient)]
    public void ActivateSurvivalAIRPC(bool val)
    {
        ToggleBots(val, Toggle);
        // The bots' chase looks through the shared world index; walked now, as they start, the first chase of
        // the match does not build it and grow its lists mid-play.
        if (val && IsAIOn) AIWorldIndex.For(this).Refresh();
    }
}
