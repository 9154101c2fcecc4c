using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Match;

/// <summary>
/// The results scene's set-up: picks the played mode's rank manager, lets it rank and hand out titles, counts
/// the match, and credits the reward once when the reward panel or the double-coins ad asks for it.
/// </summary>
public class LevelRankManager : Behaviour
{
    public const string PlayMatchCountKey = "PlayMatchCount";

    /// <summary>Ranking, titles and the reward's start are done.</summary>
    public static event Action? OnSetupLevelComplete;

    /// <summary>Set when the reward panel closes; the results screen counts the coins up once and clears it.</summary>
    public static bool CanPlayCurrencyAnim { get; set; }

    /// <summary>The save holding the credited reward has committed.</summary>
    public event Action? OnRewardSaved;

    public RankManager? rankManager;
    public MatchReward? _matchReward;
    public LevelRankManagerUI? _levelRankManagerUI;
    protected CancellationTokenSource asyncCancelationToken = new();
    private bool rewardCredited;
    private bool awaitingRewardSave;

    /// <summary>The reward has been added to the player record (it may still be on its way to the store).</summary>
    public bool RewardCredited => rewardCredited;

    protected override void Awake()
    {
        asyncCancelationToken = new CancellationTokenSource();
        // A flag left by an earlier results scene must not play this one's count.
        CanPlayCurrencyAnim = false;
        _levelRankManagerUI = Objects.FindObjectOfType<LevelRankManagerUI>(includeInactive: true);
    }

    protected override void OnEnable() => SaveManager.SaveGameSuccess += OnSaveCommitted;

    protected override void OnDisable()
    {
        SaveManager.SaveGameSuccess -= OnSaveCommitted;
        asyncCancelationToken.Cancel();
    }

    // The results were for this scene only: the next match starts from an empty list.
    // Looked up, not made: at shutdown the game state may already be gone.
    protected override void OnDestroy() => Objects.FindObjectOfType<GameManagerRemake>(includeInactive: true)?.ClearPlayerGameplayData();

    protected override void Start()
    {
        _matchReward = Objects.FindObjectOfType<MatchReward>(includeInactive: true);
        StartCoroutine(SetupLevel());
    }

    public virtual IEnumerator SetupLevel()
    {
        Log.Info("Start Setup Level");
        yield return GetRankManager();
        if (rankManager is null || asyncCancelationToken.IsCancellationRequested) yield break;
        yield return rankManager.AssignRank();
        yield return rankManager.AssignTitle();
        if (asyncCancelationToken.IsCancellationRequested) yield break;
        Log.Info("Setup Level Rank Complete");
        PlayerPrefs.SetInt(PlayMatchCountKey, PlayerPrefs.GetInt(PlayMatchCountKey, 0) + 1);
        OnSetupLevelComplete?.Invoke();
    }

    public virtual IEnumerator GetRankManager()
    {
        foreach (var manager in Objects.FindObjectsOfType<RankManager>(includeInactive: true))
        {
            if (asyncCancelationToken.IsCancellationRequested) yield break;
            if (manager.GetMode() == GameManagerRemake.SelectedMode)
            {
                rankManager = manager;
                Log.Info("Level Rank manager get mode : " + manager.GetMode());
                yield break;
            }
            yield return null;
        }
    }

    public void SavePlayerRewardData()
        => SavePlayerRewardData(_matchReward?.GetCoinReward() ?? 0, _matchReward?.GetExpReward() ?? 0);

    public void SavePlayerRewardData(int coinAmount) => SavePlayerRewardData(coinAmount, _matchReward?.GetExpReward() ?? 0);

    /// <summary>
    /// Credits the reward in memory and saves once. The reward panel and the double-coins ad both lead here, so
    /// only the first call pays; the amounts already hold the double-reward buff, so the store does not double them again.
    /// </summary>
    public void SavePlayerRewardData(int coinAmount, int expAmount)
    {
        if (rewardCredited)
        {
            Log.Warning("Match reward already credited; not paid again.");
            return;
        }
        rewardCredited = true;
        bool buff = AppFlags.BuffDoubleRewardActive;
        AppFlags.BuffDoubleRewardActive = false;
        try
        {
            if (coinAmount > 0) DataManager.AddCoin(coinAmount);
            if (expAmount > 0) DataManager.AddPlayerExp(expAmount, _levelRankManagerUI is null ? null : _levelRankManagerUI.OnPlayerLevelUp);
        }
        finally
        {
            AppFlags.BuffDoubleRewardActive = buff;
        }
        awaitingRewardSave = true;
        SaveManager.SaveData();
    }

    // Only a commit with no later write behind it is known to hold the reward.
    private void OnSaveCommitted()
    {
        if (!awaitingRewardSave || SaveManager.HasUnsavedWork) return;
        awaitingRewardSave = false;
        OnRewardSaved?.Invoke();
    }
}
