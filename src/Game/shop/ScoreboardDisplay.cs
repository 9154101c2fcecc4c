/*
 * Shop tile for a scoreboard: it draws the item's shop picture, counts as equipped when the
 * selected scoreboard has its id, and sends clicks to the shop screen.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Shop;

public sealed class ScoreboardDisplay : ItemDisplay
{
    public override ShopItemType Kind => ShopItemType.Scoreboard;

    public override void SetItemInformation()
    {
        if (item is ScoreboardItem board && icon is not null) icon.Sprite = board.shopScoreboardImg;
    }

    public override bool CheckEquippedItem() => item is ScoreboardItem board && DataManager.GetSelectedScoreboard() == board.scoreboard.scoreboardId;

    public override void OnBuyButtonClick() => Screen?.OnScoreboardBtnClick(this);
}
