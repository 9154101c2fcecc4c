namespace Nettlerun.Game.Modes.Survival;

/// <summary>A challenge object that waits, still and harmless, until its warning ends.</summary>
public interface IEnviromentalChallenge
{
    void Activate();
}
