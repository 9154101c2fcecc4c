using Nettlerun.Engine;

namespace Nettlerun.Game.Shop;

/// <summary>Creates reward and compensation popups from templates picked by key; several may be open at once.</summary>
public sealed class PopupNotificationManager : Behaviour, LiveOps.IRewardPopupHost
{
    /// <summary>One popup template and the key it answers to.</summary>
    public readonly record struct Entry(string Key, Template Template);

    public List<Entry> _notificationList = new();
    public Transform? _container;

    /// <summary>A start-up gift's result: the reward popup, or the compensation popup listing what was converted.</summary>
    public void ShowPopup(string key, IReadOnlyList<string>? convertedItems = null)
    {
        if (convertedItems is { Count: > 0 }) ShowCompensationPopupNotification(key, convertedItems);
        else ShowPopupNotification(key);
    }

    public PopupNotification? ShowPopupNotification(string key)
    {
        foreach (var entry in _notificationList)
        {
            if (entry.Key != key) continue;
            var popup = Objects.Instantiate(entry.Template, _container ?? Transform).GetComponent<PopupNotification>();
            if (popup is not null) popup._key = key;
            return popup;
        }
        Log.Error("No Notif with key " + key + " found");
        return null;
    }

    public PopupNotification? ShowCompensationPopupNotification(string key, IReadOnlyList<string> itemDuplicate, int? ticketsCredited = null)
    {
        var popup = ShowPopupNotification(key);
        if (popup is not SaleCompensationPopupNotification compensation) return popup;
        compensation.CalculateCompensation(itemDuplicate, ticketsCredited);
        compensation.ShowNotification();
        return popup;
    }
}
