using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>Ranks a survival match by lives left, most first; equal lives keep the order the players were recorded in.</summary>
public class TowerRankManager : RankManager
{
    protected override void Awake()
    {
        base.Awake();
        SetMode(GameMode.Modes.Survival);
    }

    protected override int RankKey(ActionCounter counter) => counter.GetTowerHealth();

    /// <summary>Ranks and counts the match; survival advances no stomp missions, so it shows no mission progress.</summary>
    public override IEnumerator AssignRank()
    {
        Log.Info("xxx tower check assign rank 1");
        var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
        sortedRankData = SortByKey(results, RankKey);
        Log.Info("xxx tower check assign rank 2");
        if (sortedRankData.Count > 0)
        {
            Log.Info("xxx tower check assign rank 3 : " + sortedRankData.Count + " | " + sortedRankData[0].GetCharacterName());
            MatchWonCount(sortedRankData[0].GetOwnerActorNum());
        }
        Log.Info("xxx tower check assign rank 4");
        MatchPlayedCount();
        Log.Info("xxx tower check assign rank 5");
        if (asyncCancelationToken.IsCancellationRequested) yield break;
        foreach (var result in sortedRankData)
            Log.Info("Player data counter :  Costume Id " + result.GetCostumeId() + " | " + result.GetCharacterName() + " | lives " + (result.GetActionCounter()?.GetTowerHealth() ?? 0));
        Log.Info("xxx tower check assign rank 6");
        yield return null;
    }
}
