namespace Nettlerun.Engine;

/// <summary>
/// A call at a clip time: the named method on the animator's object (parameterless, or taking this event),
/// found on every behaviour of the object that has it.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName;
    }

    public float Time { get; }

    public string FunctionName { get; }

    public string StringParameter { get; init; } = string.Empty;

    public int IntParameter { get; init; }

    public float FloatParameter { get; init; }
}
