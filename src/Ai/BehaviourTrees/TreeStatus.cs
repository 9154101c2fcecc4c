namespace Nettlerun.Ai.BehaviourTrees;

/// <summary>What a task answers when it is ticked; inactive means it has not run since its parent began.</summary>
public enum TreeStatus
{
    Inactive,
    Failure,
    Success,
    Running,
}
