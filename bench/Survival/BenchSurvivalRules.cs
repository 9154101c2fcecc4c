using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;

namespace Nettlerun.Bench.Survival;

/// <summary>A rule keeper that only counts the reported hits, so the arena keeps its four players in play.</summary>
public sealed class BenchSurvivalRules : Behaviour, ISurvivalMode
{
    public int Hits { get; private set; }

    public event Action<CharacterRemake, string>? PlayerDeath;

    public void DamagePlayer(CharacterRemake player, string challengeType) => Hits++;

    public CharacterRemake? GetPlayerByViewID(int viewId) => null;

    public void Raise(CharacterRemake player) => PlayerDeath?.Invoke(player, "Arrow");
}
