namespace Nettlerun.Game.Match.Props;

/// <summary>
/// What trigger plates and stomp-breakable platforms read of a character's stomp. The game's character
/// implements it from its stomp ability; a character without one never counts as stomping.
/// </summary>
public interface IStompState
{
    bool IsStomping { get; }

    int DamagePerStomp { get; }
}
