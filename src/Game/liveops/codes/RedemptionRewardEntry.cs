using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>One amount of the summary panel.</summary>
public class RedemptionRewardEntry : Behaviour
{
    public UIText? _valueTMP;
    public UIImage? _typeImg;
}
