using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>Ranks a steal match by name points, highest first.</summary>
public class StealRankManager : RankManager
{
    protected override void Awake()
    {
        base.Awake();
        SetMode(GameMode.Modes.Steal);
    }

    protected override int RankKey(ActionCounter counter) => counter.GetNamePointCounter();
}
