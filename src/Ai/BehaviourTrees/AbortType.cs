namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>
/// When a composite re-checks its conditional children while something else runs: <see cref="Self"/> while
/// one of its own later children runs, <see cref="LowerPriority"/> while a later sibling branch of its parent runs.
/// A changed answer aborts the running branch and resumes at the conditional.
/// </summary>
[Flags]
public enum AbortType
{
    None = 0,
    Self = 1,
    LowerPriority = 2,
    Both = Self | LowerPriority,
}
