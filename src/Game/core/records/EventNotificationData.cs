/*
 * Ties a notification key to its two display flags.
 */
namespace Nettlerun.Game.Core;

/// <summary>Display state of one start-up notification.</summary>
public sealed class EventNotificationData
{
    /// <summary>
    /// Json.NET creates the record through this constructor, then sets the properties by key.
    /// </summary>
    public EventNotificationData() { }

    public EventNotificationData(string? key, bool canShowToday, bool onlyShowOnce)
    {
        Key = key;
        CanShowToday = canShowToday;
        OnlyShowOnce = onlyShowOnce;
    }

    public string? Key { get; set; }

    public bool CanShowToday { get; set; }

    public bool OnlyShowOnce { get; set; }
}
