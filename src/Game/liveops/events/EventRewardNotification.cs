using System.Runtime.CompilerServices;
using Nettlerun.Engine;
using Nettlerun.Game.LiveOps.Season;

namespace Nettlerun.Game.LiveOps.Events;

/// <summary>The event panel's reward popup: event points, coins, event currency and star tickets summed, items by name.</summary>
public sealed class EventRewardNotification : RewardNotification
{
    public GameObject? _eventNotification;
    public int _coinCount;
    public int _ticketCount;
    public int _pointCount;
    public int _currencyCount;

    protected override GameObject? Popup => _eventNotification;

    protected override ref int Count(string kind)
    {
        switch (kind)
        {
            // The event track pays "Point" rewards as event points too.
            case EventRewardSpriteProvider.EventPoint or RewardString.Point: return ref _pointCount;
            case RewardString.Coin: return ref _coinCount;
            case EventRewardSpriteProvider.EventCurrency: return ref _currencyCount;
            case RewardString.Ticket: return ref _ticketCount;
            default: return ref Unsafe.NullRef<int>();
        }
    }

    protected override void ClearCounts() => _coinCount = _ticketCount = _pointCount = _currencyCount = 0;
}
