namespace Nettlerun.Game.Core;

/// <summary>Coins; spending them advances the "SpendCoins" missions of the season lists and of the event.</summary>
public sealed class Coin : ShopCurrency
{
    public const string CurrencyName = "Coin";
    internal const string SpendCoinsMission = "SpendCoins";

    public Coin() => currencyName = CurrencyName;

    public override bool CalculatePrice(int price)
    {
        if (RefusesPrice(price)) return false;
        int balance = DataManager.GetCoin() - price;
        if (balance < 0) return false;
        DataManager.SetCoin(balance);

        DataManager.AdvanceMissions(SpendCoinsMission, price);
        return true;
    }

    public override void AddAmount(int amount) => DataManager.BuyCoin(amount);
}
