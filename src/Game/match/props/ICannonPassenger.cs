namespace Nettlerun.Game.Match.Props;

/// <summary>
/// What a cannon needs of the character it catches. The game's character implements it; a plain kit
/// character is caught through <see cref="PropCharacters"/>'s fallback instead.
/// </summary>
public interface ICannonPassenger
{
    /// <summary>False while the character carries the trophy, is stomping, or has any status effect.</summary>
    bool CanBeCaughtByCannon { get; }

    void SetCharacterVisibility(bool visible);

    /// <summary>
    /// Holds (or releases) the character's sideways movement, jump and chest stomp under the cannon's own reason,
    /// so that the release leaves other features' holds in place.
    /// </summary>
    void SetCannonHold(bool held);
}
