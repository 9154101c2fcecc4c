using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Net;

namespace Nettlerun.Game.Match;

/// <summary>
/// The base of the per-mode ranking on the results scene: sorts the carried-over results by the mode's key,
/// counts the match for the local player, hands out the titles and asks for the reward.
/// </summary>
public abstract class RankManager : Behaviour
{
    public const string WinMatchMission = "WinMatch";
    public const string PlayMatchMission = "PlayMatch";
    public const string StompMission = "Stomp";

    // Offline the device's own player sits in the first seat.
    public const int OfflineLocalActorNumber = 1;

    public List<Title> titles = new();
    public Title? alternativeTitle;
    public List<PlayerGameplayData> sortedRankData = new();
    public LevelRankManagerUI? rankManagerUi;
    public MatchReward? matchReward;
    public GameMode.Modes currentMode;
    public List<Title> tempTitles = new();
    protected CancellationTokenSource asyncCancelationToken = new();
    private TitleHandOut<Candidate>? handOut;

    protected override void Awake()
    {
        rankManagerUi = Objects.FindObjectOfType<LevelRankManagerUI>(includeInactive: true);
        matchReward = Objects.FindObjectOfType<MatchReward>(includeInactive: true);
        asyncCancelationToken = new CancellationTokenSource();
        if (LocalPlayerType() is { } type) rankManagerUi?.EnableSpectatorPanel(type == NettlerunManager.SPECTATOR);
    }

    protected override void OnDisable() => asyncCancelationToken.Cancel();

    /// <summary>The mode's ranking key of one result, higher is better.</summary>
    protected abstract int RankKey(ActionCounter counter);

    /// <summary>Ranks the results, counts the match and the local player's stomps; one frame's wait at the end.</summary>
    public virtual IEnumerator AssignRank()
    {
        var results = GameManagerRemake.InstanceRemake.GetPlayerGameplayData();
        sortedRankData = SortByKey(results, RankKey);
        if (sortedRankData.Count > 0) MatchWonCount(sortedRankData[0].GetOwnerActorNum());
        MatchPlayedCount();
        int local = LocalActorNumber();
        foreach (var result in results)
        {
            if (result.GetOwnerActorNum() != local || result.GetActionCounter() is not { } counter) continue;
            OnLocalResult(counter);
            StompCount(counter.GetStompCounter());
        }
        if (asyncCancelationToken.IsCancellationRequested) yield break;
        foreach (var result in sortedRankData) Log.Info("Rank : " + result + " " + RankKey(result.GetActionCounter() ?? Empty));
        OnMissionsAdvanced?.Invoke();
        yield return null;
    }

    /// <summary>The match's missions have advanced; the results screen's mission rows build themselves here.</summary>
    public event Action? OnMissionsAdvanced;

    /// <summary>A mode's own step for the local player's result, before its stomps are counted.</summary>
    protected virtual void OnLocalResult(ActionCounter counter) { }

    /// <summary>Hands the titles out place by place, best place first, asking for the reward first.</summary>
    public virtual IEnumerator AssignTitle()
    {
        var ranked = new List<Candidate>(sortedRankData.Count);
        foreach (var result in sortedRankData) ranked.Add(new Candidate(result));
        if (ranked.Count == 0 || titles.Count == 0 || alternativeTitle is null)
        {
            MatchRewards();
            yield break;
        }
        var handOut = new TitleHandOut<Candidate>(titles, alternativeTitle, ranked, Runtime.Random, (c, title) =>
        {
            sortedRankData.Remove(c.Data);
            rankManagerUi?.AssignPodium(c.Data, title);
        });
        this.handOut = handOut;
        handOut.Picker = PickTitle;
        var routine = handOut.AssignTitle(asyncCancelationToken.Token, MatchRewards);
        while (routine.MoveNext())
        {
            tempTitles = handOut.tempTitles;
            yield return routine.Current;
        }
    }

    /// <summary>One try's title: drawn uniformly from the titles not yet tried for the place.</summary>
    public virtual Title PickTitle()
        => handOut?.PickTitle() ?? throw new InvalidOperationException("No titles are being handed out.");

    /// <summary>Starts the reward for every place held by the local player's character.</summary>
    public virtual void MatchRewards()
    {
        Log.Info("Match Rewards");
        string? character = LocalCharacterName();
        if (string.IsNullOrEmpty(character)) return;
        for (int i = 0; i < sortedRankData.Count; i++)
        {
            if (sortedRankData[i].GetCharacterName() == character) matchReward?.CalculateReward(i);
        }
    }

    public virtual void SetMode(GameMode.Modes mode) => currentMode = mode;

    public virtual GameMode.Modes GetMode() => currentMode;

    public void MatchWonCount(int actorNum)
    {
        if (actorNum != LocalActorNumber()) return;
        DataManager.AddMatchWonCount(1);
        AdvanceMissions(WinMatchMission, 1);
        SaveManager.SaveData();
    }

    public void MatchPlayedCount()
    {
        DataManager.AddMatchPlayedCount(1);
        AdvanceMissions(PlayMatchMission, 1);
        SaveManager.SaveData();
    }

    public void StompCount(int stompCount)
    {
        AdvanceMissions(StompMission, stompCount);
        SaveManager.SaveData();
    }

    /// <summary>
    /// Highest key first. Stable, so equal keys keep the record order, which every client recorded alike; the
    /// ranking is therefore the same on every client.
    /// </summary>
    public static List<PlayerGameplayData> SortByKey(IReadOnlyList<PlayerGameplayData> results, Func<ActionCounter, int> key)
    {
        var sorted = new List<PlayerGameplayData>(results.Count);
        foreach (var result in results)
        {
            int value = key(result.GetActionCounter() ?? Empty);
            int at = sorted.Count;
            while (at > 0 && key(sorted[at - 1].GetActionCounter() ?? Empty) < value) at--;
            sorted.Insert(at, result);
        }
        return sorted;
    }

    /// <summary>Advances the missions of that type in each season list and in the event list.</summary>
    protected static void AdvanceMissions(string missionType, int value) => DataManager.AdvanceMissions(missionType, value);

    /// <summary>The local member's actor number; offline the first seat's.</summary>
    protected int LocalActorNumber()
    {
        var client = MatchNetwork.IsOnline ? NetworkClient.Of(Runtime) : null;
        return client is { InRoom: true } ? client.LocalActorNumber : OfflineLocalActorNumber;
    }

    /// <summary>The local member's character; offline the first seat's. Empty for a spectator.</summary>
    protected string? LocalCharacterName()
    {
        var client = MatchNetwork.IsOnline ? NetworkClient.Of(Runtime) : null;
        if (client is { InRoom: true })
            return client.LocalPlayer.CustomProperties.TryGet<string>(NettlerunManager.SELECTED_CHARACTER_NAME, out var name) ? name : null;
        foreach (var result in GameManagerRemake.InstanceRemake.GetPlayerGameplayData())
            if (result.GetOwnerActorNum() == OfflineLocalActorNumber) return result.GetCharacterName();
        return null;
    }

    private string? LocalPlayerType()
    {
        var client = MatchNetwork.IsOnline ? NetworkClient.Of(Runtime) : null;
        if (client is not { InRoom: true }) return null;
        return client.LocalPlayer.CustomProperties.TryGet<string>(NettlerunManager.PLAYER_TYPE, out var type) ? type : null;
    }

    private static readonly ActionCounter Empty = new();

    // The titles read a result through its counter; a result without one counts as having done nothing.
    private sealed class Candidate(PlayerGameplayData data) : ITitleCandidate
    {
        public PlayerGameplayData Data { get; } = data;

        public ActionCounter GetActionCounter() => Data.GetActionCounter() ?? Empty;
    }
}
