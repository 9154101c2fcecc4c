/*
 * Ties a level's key and Exp to rewards whose amounts are text.
 */
namespace Nettlerun.Game.Cloud;

/// <summary>A "LEVEL" document.</summary>
public struct FirestoreLevelData
{
    public string? Key;

    public int Exp;

    public List<FirestoreLevelRewardData>? Reward;
}
