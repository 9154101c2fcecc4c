using Nettlerun.Game.Match;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>
/// What the challenges need of the survival rule keeper: report a hit (only the room master's report counts),
/// find a participant by network view id, and hear of a hit once it has been applied on this client.
/// </summary>
public interface ISurvivalMode
{
    /// <summary>A challenge touched this player; the rule keeper decides (on the master) and announces the hit.</summary>
    void DamagePlayer(CharacterRemake player, string challengeType);

    /// <summary>The participant with that view id, or null (one that left, or an unknown id).</summary>
    CharacterRemake? GetPlayerByViewID(int viewId);

    /// <summary>Raised on every client after a hit has been applied: the victim and the challenge type.</summary>
    event Action<CharacterRemake, string>? PlayerDeath;
}
