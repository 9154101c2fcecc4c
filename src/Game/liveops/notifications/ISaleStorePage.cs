namespace Nettlerun.Game.LiveOps;

/// <summary>What the start-up sale and free-reward popups ask of the store page in the same scene.</summary>
public interface ISaleStorePage
{
    /// <summary>Hands the pack of each open sale the player may still get to the sale popups of that id.</summary>
    void SetupSaleUI();

    string GetStartSaleDate(string saleId);

    string GetEndSaleDate(string saleId);

    string GetStartFreeRewardDate(string rewardId);

    string GetEndFreeRewardDate(string rewardId);

    /// <summary>A free pack was claimed: its button on the page goes.</summary>
    void OnRewardClaimed(string rewardId);
}
