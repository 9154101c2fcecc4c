namespace Nettlerun.Game.Online;

/// <summary>A listener of <see cref="OnlineGameEventManager"/>.</summary>
public interface IOnlineEventListener
{
    void StartOnlineGameplay();
}
