using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>Ranks a chest match by grail points, highest first; the local player's grail points advance "ProtectTrophy".</summary>
public class ChestRankManager : RankManager
{
    public const string ProtectTrophyMission = "ProtectTrophy";

    protected override void Awake()
    {
        base.Awake();
        SetMode(GameMode.Modes.Chest);
    }

    protected override int RankKey(ActionCounter counter) => counter.GetGrailPointCounter();

    // Saved by the stomp count that follows.
    protected override void OnLocalResult(ActionCounter counter) => AdvanceMissions(ProtectTrophyMission, counter.GetGrailPointCounter());
}
