namespace Nettlerun.Game.Match.Props;

/// <summary>The paralysis status a teleporter adds; the game's status-effect component implements it.</summary>
public interface IParalysable
{
    bool IsParalyzed { get; }

    void AddParalysis(Action onStart, Action onEnd);
}
