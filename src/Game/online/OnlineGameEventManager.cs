/*
 * Keeps one listener list per event type in a single shared instance: Subscribe fills it, Notify
 * calls its listeners in subscription order, and MultiplayerOnlineManager.ClearMatchState empties
 * it between matches.
 */
namespace Nettlerun.Game.Online;

/// <summary>Listeners of the online match's events, for the whole run; emptied whenever a room is left.</summary>
public sealed class OnlineGameEventManager
{
    public enum EventType
    {
        StartGameplay = 0,
    }

    public static OnlineGameEventManager Instance { get; } = new();

    public readonly Dictionary<EventType, List<IOnlineEventListener>> eventListeners = new();

    public void Subscribe(EventType eventType, IOnlineEventListener listener)
    {
        if (!eventListeners.TryGetValue(eventType, out var listeners)) eventListeners[eventType] = listeners = new List<IOnlineEventListener>();
        // A listener that subscribes twice is still told once per Notify.
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Unsubscribe(EventType eventType, IOnlineEventListener listener)
    {
        if (eventListeners.TryGetValue(eventType, out var listeners)) listeners.Remove(listener);
    }

    /// <summary>
    /// Works on a snapshot, so a listener removed by another during the round is still called in
    /// that round.
    /// </summary>
    public void Notify(EventType eventType)
    {
        if (eventType != EventType.StartGameplay || !eventListeners.TryGetValue(eventType, out var listeners)) return;
        // A listener may unsubscribe while being told.
        foreach (var listener in listeners.ToArray()) listener.StartOnlineGameplay();
    }

    public void ClearEvent(EventType eventType)
    {
        // The emptied list stays in the dictionary, and the next Subscribe reuses it.
        if (eventListeners.TryGetValue(eventType, out var listeners)) listeners.Clear();
    }
}
