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

    /// <summary>Raised in the arena on the client that has just become the room master.</summary>
    public static event Action? OnMasterClientSwitch;

    public const string MainMenuScene = "Main Menu";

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
        // A ready flag left from an earlier match would let the master start before this client holds everyone.
        client.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL] = true,
            [NettlerunManager.PLAYER_LOADED_RANK_LEVEL] = false,
            [NettlerunManager.PLAYER_GAMEPLAY_READY] = false,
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
        Objects.FindObjectOfType<Modes.ModeManagerUI>()?.PlayModeTipsLayoutBackwardsAnim();
        OnAllPlayerLoadGameplay?.Invoke();
    }

    public override void OnPlayerPropertiesUpdate(Player targetPlayer, PropertyTable changedProps)
    {
        if (changedProps.ContainsKey(NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL)) CheckAllLoaded();
        if (changedProps.ContainsKey(NettlerunManager.PLAYER_GAMEPLAY_READY)) CheckAllReady();
    }

    /// <summary>Master: once every member has loaded the arena, the shared start is stamped, once.</summary>
    private void CheckAllLoaded()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } client) return;
        if (room.CustomProperties.ContainsKey(GameplayLoadingCountdown.CountdownStartTime) || !Every(room, NettlerunManager.PLAYER_LOADED_GAMEPLAY_LEVEL)) return;
        GameplayLoadingCountdown.SetStartTime(client);
    }

    private void CheckAllReady()
    {
        if (Client is not { IsMasterClient: true, CurrentRoom: { } room } || !Every(room, NettlerunManager.PLAYER_GAMEPLAY_READY)) return;
        OnAllPlayerReady?.Invoke();
    }

    /// <summary>Whether every member of the room holds that player property set to true; a member without it counts as false.</summary>
    public bool CheckCustomProperties(string key) => Client?.CurrentRoom is { } room && Every(room, key);

    private static bool Every(Room room, string key)
    {
        foreach (var member in room.PlayerList)
        {
            if (member.IsInactive) continue;
            if (!member.CustomProperties.TryGet<bool>(key, out var value) || !value) return false;
        }
        return true;
    }

    /// <summary>
    /// A member left mid-match: its character leaves the players, the score strip and the match data here. The
    /// start waits for no one who has gone: this client may now hold every participant left, and the master's
    /// checks may now pass, though no flag of the remaining members changes again.
    /// </summary>
    public override void OnPlayerLeftRoom(Player otherPlayer)
    {
        CheckEndGame(otherPlayer.ActorNumber);
        LevelManager()?.SetAllPlayerReady();
        CheckAllLoaded();
        if (LevelManager() is { HasInitializeLevel: false }) CheckAllReady();
    }

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (!newMasterClient.IsLocal) return;
        Log.Info("Master client change to : " + newMasterClient.NickName);
        OnMasterClientSwitch?.Invoke();
        // The old master may have left between a member's last flag and its own check.
        CheckAllLoaded();
        if (LevelManager() is { HasInitializeLevel: false }) CheckAllReady();
    }

    /// <summary>A lost connection goes straight to the menu; the names and results of the match go with it.</summary>
    public override void OnDisconnected(DisconnectCause cause)
    {
        Log.Info("Disconnected in the arena, cause: " + cause);
        ClearMatchState();
        Runtime.Scenes.LoadScene(MainMenuScene);
    }

    public override void OnLeftRoom()
    {
        ResetLobbyProperties(Client);
        ClearMatchState();
        GameManagerRemake.FromRankScene = true;
        GameManagerRemake.VTLoadSceneAsync(MainMenuScene, Startup.LoadingScreenManager.DestinationType.RankToMainMenu);
    }

    /// <summary>Leaving a room: the lobby's four properties go back to "no pick", so the next lobby starts clean.</summary>
    public static void ResetLobbyProperties(NetworkClient? client)
        => client?.LocalPlayer.SetCustomProperties(new PropertyTable
        {
            [NettlerunManager.PLAYER_READY] = false,
            [NettlerunManager.SELECTED_CHARACTER_NAME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_COSTUME] = string.Empty,
            [NettlerunManager.SELECTED_CHARACTER_VIEW] = -1,
        });

    public static void ClearMatchState()
    {
        OnlineGameEventManager.Instance.ClearEvent(OnlineGameEventManager.EventType.StartGameplay);
        var game = GameManagerRemake.InstanceRemake;
        game.ClearCharName();
        game.ClearPlayerGameplayData();
    }

    private MultiplayerLevelManagerRemake? LevelManager()
        => levelManager.IsAlive() ? levelManager : levelManager = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();

    public virtual void CheckEndGame(int actorNumber)
    {
        if (LevelManager() is not { } manager) return;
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
        OnMasterClientSwitch = null;
    }
}
