namespace Nettlerun.Game.Core;

/// <summary>Coins; spending them advances the first "SpendCoins" mission of each season list and of the event.</summary>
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

        var player = DataManager.GetPlayerData();
        if (!DataManager.IsSeasonPassExpired())
        {
            var season = DataManager.GetSeasonPassData(DataManager.GetCurrentSeasonPassID());
            int daily = DataManager.FindFirstSeasonMission(player.SeasonPassMissionDaily, season?.DailyMission, SpendCoinsMission);
            if (daily >= 0) DataManager.DoSeasonPassDailyMission(daily, price);
            int weekly = DataManager.FindFirstSeasonMission(player.SeasonPassMissionWeekly, season?.WeeklyMission, SpendCoinsMission);
            if (weekly >= 0) DataManager.DoSeasonPassWeeklyMission(weekly, price);
            int challenge = DataManager.FindFirstSeasonMission(player.SeasonPassMissionChallenge, season?.Challenge, SpendCoinsMission);
            if (challenge >= 0) DataManager.DoSeasonPassChallenge(challenge, price);
        }

        if (player.EventDailyMission is not null)
        {
            int mission = DataManager.FindFirstEventMission(DataManager.GetEventData(DataManager.GetCurrentEventID()), SpendCoinsMission);
            if (mission >= 0) DataManager.DoEventDailyMission(mission, price);
        }
        return true;
    }

    public override void AddAmount(int amount) => DataManager.BuyCoin(amount);
}
