namespace Nettlerun.Game.Core;

/// <summary>The one source of wall-clock time, so tests can set it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>The device's local wall-clock reading.</summary>
    DateTime Now { get; }
}
