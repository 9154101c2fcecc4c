using Nettlerun.Engine;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Tests.Chest;

/// <summary>The chest mode's rules as far as the chest stomp reads them: the points that end the match.</summary>
public sealed class TestChestMode : Behaviour, IChestMode
{
    public int MaxGrailPoint { get; set; } = 3;
}
