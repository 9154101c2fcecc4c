using Nettlerun.Engine;

namespace Nettlerun.Game.Startup;

/// <summary>
/// Base of the networked screen covers. Its two process-wide events tell the mode managers, HUDs, results and
/// title scene that a curtain has finished opening or closing.
/// </summary>
public abstract class Transition : Behaviour
{
    public delegate void TransitionComplete();

    public static event TransitionComplete? OnOpeningTransitionComplete;

    public static event TransitionComplete? OnClosingTransitionComplete;

    /// <summary>The room client; none while offline.</summary>
    public static ITransitionNetwork? Network { get; set; }

    /// <summary>Set on the room master once it has started a transition for the whole room.</summary>
    public bool isRPC;

    public abstract void PlayOpeningTransitionRPC();

    public abstract void PlayOpeningTransition();

    public abstract void PlayClosingTransitionRPC();

    public abstract void PlayClosingTransition();

    public virtual void TriggerOnOpeningComplete() => OnOpeningTransitionComplete?.Invoke();

    public virtual void TriggerOnClosingComplete() => OnClosingTransitionComplete?.Invoke();

    /// <summary>
    /// Runs a call that arrived from the room by its name; only the curtain's own calls are accepted, and only from
    /// the room master, who alone starts a transition for the room.
    /// </summary>
    public virtual void ReceiveRpc(string methodName, bool fromMasterClient)
    {
    }

    protected static bool IsOnline => Network is { IsOnline: true };

    /// <summary>Offline the local client decides alone, as the master of a room of one.</summary>
    protected static bool IsMasterClient => Network is not { IsOnline: true } || Network.IsMasterClient;

    /// <summary>For tests: no subscriber is left over from an earlier scene.</summary>
    internal static void ClearSubscribers()
    {
        OnOpeningTransitionComplete = null;
        OnClosingTransitionComplete = null;
    }
}
