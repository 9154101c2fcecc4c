namespace Nettlerun.Engine.Tweens;

/// <summary>Why a tween stopped living; read in its kill callback.</summary>
public enum TweenEndReason
{
    /// <summary>Still alive.</summary>
    None,
    /// <summary>Reached its end and was removed.</summary>
    Completed,
    /// <summary>Killed by code before it completed.</summary>
    Killed,
    /// <summary>The object it animates was destroyed.</summary>
    TargetDestroyed,
}
