/*
 * Passes clicks from the buy flow's dialog buttons to the matching ShopManagerUI methods, which
 * hold the checks and the state.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>The relay through which the buy flow's dialog buttons reach the shop screen.</summary>
public sealed class ShopNotification : Behaviour
{
    private ShopManagerUI? _manager;

    /// <summary>
    /// Searched for at first use, inactive screens included, then kept. While none is found, a
    /// click does nothing and the next one searches again.
    /// </summary>
    private ShopManagerUI? Manager => _manager ??= Objects.FindObjectOfType<ShopManagerUI>(includeInactive: true);

    public void HandleOnConfirmButtonClicked() => Manager?.OnBuyConfirmBtnClick();

    public void HandleOnCancelbuttonClicked() => Manager?.OnBuyConfirmationCancelBtnClick();

    public void HandleOnTransactionSuccessButtonClick() => Manager?.OnTransactionSuccessBtnClick();

    public void HandleOnTransactionFailedButtonClick() => Manager?.OnTransactionFailBtnClick();

    public void HandleOnBuyTicketButtonClick() => Manager?.HandleOnBuyTicketButtonClick();

    public void HandleOnRetrySaveButtonClick() => Manager?.OnRetrySaveBtnClick();
}
