using Nettlerun.Engine;
using Nettlerun.Game.Content.Levels;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// The survival arena's rules: the challenges first, then the respawn points of the layout and the rule keeper.
/// Every client builds them in this order, so the rule keeper's view has the same id everywhere.
/// </summary>
public static class SurvivalModeSetup
{
    public sealed class Survival
    {
        public required SurvivalChallengeSetup.Challenges Challenges { get; init; }

        public required TowerModeManager Rules { get; init; }

        public required TowerModeGameComponent Respawns { get; init; }
    }

    public static Survival Add(ArenaLayout layout)
    {
        var challenges = SurvivalChallengeSetup.Add(layout);
        var go = new GameObject("Tower Mode Manager");
        go.AddComponent<NetworkView>();
        var respawns = go.AddComponent<TowerModeGameComponent>();
        foreach (var point in layout.RespawnPoints) respawns.RespawnPointList.Add(point);
        // A layout without respawn points brings players back where the match began.
        if (respawns.RespawnPointList.Count == 0 && layout.SpawnSetFor(4) is { } set)
            foreach (var spawn in set) respawns.RespawnPointList.Add(spawn.Transform);
        respawns.RespawnPoint = respawns.RespawnPointList.Count > 0 ? respawns.RespawnPointList[0] : null;
        var rules = go.AddComponent<TowerModeManager>();
        rules.targetMarker = SurvivalChallengeSetup.TargetMarker;
        return new Survival { Challenges = challenges, Rules = rules, Respawns = respawns };
    }
}
