/*
 * Stands in for the survival rules so that tests can see which hits were decided and applied.
 * Online, DamagePlayer on the master sends the hit through the server and DamagePlayerRPC applies
 * it on each client; offline it is applied directly. Tests must add their characters to Players,
 * or the id lookup finds nobody and the hit is dropped.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tests.Survival;

/// <summary>
/// The rule keeper as the challenges see it: the master announces each reported hit, every client applies it
/// once (an invulnerable player is not hit again), hides the player and tells the listeners.
/// </summary>
internal sealed class TestSurvivalRules : NetworkBehaviour, ISurvivalMode
{
    public readonly List<CharacterRemake> Players = new();

    public readonly List<(int ViewId, string Type)> Hits = new();

    public readonly List<CharacterRemake> HitPlayers = new();

    public event Action<CharacterRemake, string>? PlayerDeath;

    public void DamagePlayer(CharacterRemake player, string challengeType)
    {
        if (!SurvivalNetwork.IsMaster(Runtime)) return;
        // The master is among the receivers, so it does not also call Apply here. The view id is
        // sent because each client holds its own copy of the player.
        if (SurvivalNetwork.IsOnline(Runtime)) NetworkView!.RPC(nameof(DamagePlayerRPC), RpcTarget.AllViaServer, SurvivalNetwork.ViewIdOf(player.GameObject), challengeType);
        else Apply(player, challengeType);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void DamagePlayerRPC(int viewId, string challengeType)
    {
        var player = GetPlayerByViewID(viewId);
        if (player is not null) Apply(player, challengeType);
    }

    private void Apply(CharacterRemake player, string challengeType)
    {
        var health = player.CharacterHealth!;
        if (health.Invulnerable) return;
        // Set before the listeners run, so a hit reported from inside PlayerDeath is ignored.
        // Nothing here clears it.
        health.Invulnerable = true;
        Hits.Add((SurvivalNetwork.ViewIdOf(player.GameObject), challengeType));
        HitPlayers.Add(player);
        player.GameObject.SetActive(false);
        PlayerDeath?.Invoke(player, challengeType);
    }

    public CharacterRemake? GetPlayerByViewID(int viewId)
    {
        foreach (var p in Players)
            if (p.IsAlive() && SurvivalNetwork.ViewIdOf(p.GameObject) == viewId) return p;
        return null;
    }
}
