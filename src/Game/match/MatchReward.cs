using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.LiveOps;

namespace Nettlerun.Game.Match;

/// <summary>
/// The match's coins and experience for the place reached: a draw from the place's range plus the hot-time
/// and double-reward bonuses, the base coins paid out of the coin pool. Nothing is credited here.
/// </summary>
public sealed class MatchReward : Behaviour
{
    /// <summary>One place's ranges; the maxima are excluded from the draw.</summary>
    public readonly record struct Reward(int minCoin, int maxCoin, int minExp, int maxExp);

    public List<Reward> _rewards = new();
    private DateTime _currentDatetime;
    private int _totalEnergy;
    private int _coinAmount;
    private int _expAmount;
    private int _coinBonus;
    private int _expBonus;
    private bool _started;

    /// <summary>Set once the amounts are final (also when the pool was empty and they stay 0).</summary>
    public bool IsCalculated { get; private set; }

    public void CalculateReward(int rank)
    {
        // One reward per results scene: a second place held by the same character must not drain the pool again.
        if (_started)
        {
            Log.Warning("Match reward already calculated; place " + (rank + 1) + " ignored.");
            return;
        }
        _started = true;
        StartCoroutine(Calculate(rank));
    }

    private IEnumerator Calculate(int rank)
    {
        var panel = Objects.FindObjectOfType<GameRankReward>(includeInactive: true);
        BuffTimeManager.CheckBuffAvailability(out string? hotTime);
        yield return CalculateEnergy();
        Log.Info("Total Energy : " + _totalEnergy);
        if (_totalEnergy <= 0 || _rewards.Count == 0)
        {
            Log.Info("Energy tidak cukup");
            IsCalculated = true;
            yield break;
        }

        // A place past the list's end gets the last place's range.
        var range = _rewards[Math.Clamp(rank, 0, _rewards.Count - 1)];
        int baseCoins = Runtime.Random.Range(range.minCoin, range.maxCoin);
        int baseExp = Runtime.Random.Range(range.minExp, range.maxExp);
        // The pool pays the base coins only; the bonus follows what it could pay.
        baseCoins = CoinPoolUtility.PayFromPool(Math.Min(baseCoins, _totalEnergy));

        _coinBonus = 0;
        _expBonus = 0;
        if (hotTime == "exp") _expBonus = baseExp / 2;
        if (hotTime == "coin") _coinBonus = baseCoins / 2;
        Log.Info(">>> Reward hot time : " + (hotTime ?? "none"));
        // The buff doubles the base here once; crediting adds these amounts as they are (see LevelRankManager).
        if (GameManagerRemake.BuffDoubleRewardActive)
        {
            _coinBonus += baseCoins;
            _expBonus += baseExp;
        }

        _coinAmount = baseCoins + _coinBonus;
        _expAmount = baseExp + _expBonus;
        IsCalculated = true;
        Log.Info("Rank : " + (rank + 1));
        Log.Info("Your coin reward : " + _coinAmount);
        Log.Info("Your exp reward : " + _expAmount);
        if (panel is null) yield break;
        panel.UpdateCoinRewardDescription(_coinAmount, _coinBonus);
        panel.UpdateExpRewardDescription(_expAmount, _expBonus);
        panel.PlayPanelAnim();
    }

    /// <summary>Refills the pool for the time away (never negative, see the coin pool) and keeps what it can pay.</summary>
    public IEnumerator CalculateEnergy()
    {
        SetDatetime(TimeManager.UtcNow);
        _totalEnergy = CoinPoolUtility.CreditTimeAway(_currentDatetime);
        yield return null;
    }

    public void SetDatetime(DateTime utc) => _currentDatetime = utc;

    public int GetCoinReward() => _coinAmount;

    public int GetExpReward() => _expAmount;

    public int GetCoinBonus() => _coinBonus;

    public int GetExpBonus() => _expBonus;

    public void SetCoinReward(int coins) => _coinAmount = coins;
}
