using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>
/// The arena's room glue: every client reports that it has loaded, the master stamps the shared start once all
/// have, the countdown's end starts the set-up everywhere, the master hears when every member is ready, and a
/// member who leaves mid-match is taken out of the players, the score strip and the match data.
/// </summary>
public class MultiplayerOnlineManager : NetworkBehaviour
{
    /// <summary>Raised on every client when the arena's start countdown ends.</summary>
    public static event Action? OnAllPlayerLoadGameplay;

    /// <summary>Raised on the master each time a ready change leaves every member ready.</summary>
    public static event Action? OnAllPlayerReady;

    public MultiplayerLevelManagerRemake? levelManager;
    public GameplayLoadingCountdown? countdown;

    private QXCountdownTimer.CountdownTimerHasExpired? onExpired;
    private bool loadedRaised;

    protected override void OnEnable()
    {
        base.OnEnable();
        onExpired ??= OnCountdownExpired;
        QXCountdownTimer.OnCountdownTimerHasExpired += onExpired;
        if (Client is not { InRoom: true } client) return;
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL] = true,
            [NettlerunManager.PLAYER_LOADED_RANK_LEVEL] = false,
        });
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (onExpired is not null) QXCountdownTimer.OnCountdownTimerHasExpired -= onExpired;
    }

    private void OnCountdownExpired()
    {
        // The expiry event is app-wide: only this engine's own countdown, and only once per arena.
        if (Runtime != EngineRuntime.Current || loadedRaised || Client is not { InRoom: true }) return;
        if (countdown is not null && countdown.Runtime != Runtime) return;
        loadedRaised = true;
        OnAllPlayerLoadGameplay?.Invoke();
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } client) return;
        if (changedProps.ContainsKey(NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL)
            && !room.CustomProperties.ContainsKey(GameplayLoadingCountdown.CountdownStartTime)
            && Every(room, NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL))
            GameplayLoadingCountdown.SetStartTime(client);
        if (changedProps.ContainsKey(NettlerunManager.PLAYER_GAMEPLAY_READY) && Every(room, NettlerunManager.PLAYER_GAMEPLAY_READY))
            OnAllPlayerReady?.Invoke();
    }

    private static bool Every(Room room, string key)
    {
        foreach (var member in room.PlayerList)
        {
            if (member.IsInactive) continue;
            if (!member.CustomProperties.TryGet<bool>(key, out var value) || !value) return false;
        }
        return true;
    }

    /// <summary>A member left mid-match: its character leaves the players, the score strip and the match data here.</summary>
    public override void OnPlayerLeftRoom(Player otherPlayer) => CheckEndGame(otherPlayer.ActorNumber);

    public virtual void CheckEndGame(int actorNumber)
    {
        var manager = levelManager.IsAlive() ? levelManager : levelManager = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();
        if (manager is null) return;
        var handler = Objects.FindObjectOfType<PlayerGameplayDataHandler>();
        Platformer.Character? leaver = null;
        string? charName = null;
        // The last record of the leaver: its view may already be gone, the record still names it.
        if (handler is not null)
        {
            var records = handler.GetListTempPlayerGameplayData();
            for (int i = records.Count - 1; i >= 0; i--)
            {
                if (records[i]._ownerActorNum != actorNumber || records[i]._character is null) continue;
                leaver = records[i]._character;
                charName = records[i]._charName;
                break;
            }
        }
        if (leaver is null)
        {
            for (int i = manager.Players.Count - 1; i >= 0; i--)
            {
                var c = manager.Players[i];
                if (!c.IsAlive() || c.GetComponent<NetworkView>()?.OwnerActorNr != actorNumber) continue;
                leaver = c;
                charName = c.GameObject.Name;
                break;
            }
        }
        if (leaver is null) return;
        if (charName is not null) Objects.FindObjectOfType<ScoreGameplayUI>()?.RemoveAvatar(charName);
        manager.Players.Remove(leaver);
        handler?.RemoveTempPlayerGameplayData(leaver);
    }

    /// <summary>For tests: no listener is left over from an earlier arena.</summary>
    internal static void ClearSubscribers()
    {
        OnAllPlayerLoadGameplay = null;
        OnAllPlayerReady = null;
    }
}
