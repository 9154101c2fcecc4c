/*
 * Supplies two leaf tasks whose answers a test controls and whose visits it can count. Probe
 * returns Answer and writes each hook as its name plus the hook's name into a list owned by the
 * caller, so probes given the same list record one order across the tree. Flag turns a bool into
 * success or failure. A change to either takes effect at the task's next OnUpdate.
 */
using Nettlerun.Ai.BehaviourTrees;

namespace Nettlerun.Ai.Tests.BehaviourTrees;

/// <summary>A leaf that answers a scripted status and writes its hooks into a shared log.</summary>
internal sealed class Probe : ActionTask
{
    private readonly List<string> log;

    public Probe(string name, List<string> log, TreeStatus answer = TreeStatus.Success)
    {
        FriendlyName = name;
        this.log = log;
        Answer = answer;
    }

    public TreeStatus Answer { get; set; }

    public int Updates { get; private set; }

    public override void OnAwake() => log.Add(FriendlyName + ".awake");

    public override void OnStart() => log.Add(FriendlyName + ".start");

    public override TreeStatus OnUpdate()
    {
        Updates++;
        log.Add(FriendlyName + ".update");
        return Answer;
    }

    public override void OnEnd() => log.Add(FriendlyName + ".end");

    public override void OnBehaviourComplete() => log.Add(FriendlyName + ".complete");
}

/// <summary>A conditional whose answer the test flips.</summary>
internal sealed class Flag : ConditionalTask
{
    public Flag(string name, bool value = true)
    {
        FriendlyName = name;
        Value = value;
    }

    public bool Value { get; set; }

    /// <summary>
    /// Counts each OnUpdate call, which lets a test tell a condition that was asked again from one
    /// whose earlier answer was kept.
    /// </summary>
    public int Asked { get; private set; }

    public override TreeStatus OnUpdate()
    {
        Asked++;
        return Value ? TreeStatus.Success : TreeStatus.Failure;
    }
}
