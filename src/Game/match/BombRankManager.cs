using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>Ranks a bomb match by survive points, highest first.</summary>
public class BombRankManager : RankManager
{
    protected override void Awake()
    {
        base.Awake();
        SetMode(GameMode.Modes.Bomb);
    }

    protected override int RankKey(ActionCounter counter) => counter.GetSurvivePointCounter();
}
