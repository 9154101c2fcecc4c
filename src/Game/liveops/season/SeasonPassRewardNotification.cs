/*
 * Supplies the base popup with its panel and one running total each for tokens, coins and tickets,
 * which the base reaches through Count and resets through ClearCounts.
 */
using System.Runtime.CompilerServices;
using Nettlerun.Engine;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The season-pass panel's reward popup: tokens, coins and star tickets summed, items by name.</summary>
public sealed class SeasonPassRewardNotification : RewardNotification
{
    public GameObject? _seasonPassNotification;
    public int _tokenCount;
    public int _coinCount;
    public int _ticketCount;

    protected override GameObject? Popup => _seasonPassNotification;

    protected override ref int Count(string kind)
    {
        switch (kind)
        {
            case RewardString.Token: return ref _tokenCount;
            case RewardString.Coin: return ref _coinCount;
            case RewardString.Ticket: return ref _ticketCount;
            // A kind without a total yields a null reference, which callers must test with
            // Unsafe.IsNullRef before reading or writing.
            default: return ref Unsafe.NullRef<int>();
        }
    }

    protected override void ClearCounts() => _tokenCount = _coinCount = _ticketCount = 0;
}
