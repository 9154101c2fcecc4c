namespace Nettlerun.Game.Match;

/// <summary>One participant's result as the end-of-match titles read it.</summary>
public interface ITitleCandidate
{
    ActionCounter GetActionCounter();
}
