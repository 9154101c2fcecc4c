/*
 * Names the ad placements; AdService uses the values as array indexes, so they must run from 0
 * without gaps.
 */
namespace Nettlerun.Cloud;

public enum AdPlacement
{
    DailyReward,
    RestoreCoinPool,
    DoubleRewardBuff,
    Interstitial,
    DoubleMatchCoins,
}
