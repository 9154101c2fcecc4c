namespace Nettlerun.Game.Match.Props;

/// <summary>The paralysis status a teleporter adds; the game's character implements it with its status effects.</summary>
public interface IParalysable
{
    bool IsParalyzed { get; }

    void AddParalysis(Action onStart, Action onEnd);
}
