namespace Nettlerun.Engine.Tweens;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Each loop runs from the start value again.</summary>
    Restart,
    /// <summary>Every other loop runs backwards, so the value swings to and fro.</summary>
    Yoyo,
}
