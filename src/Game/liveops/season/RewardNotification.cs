using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>
/// The popup that sums up claimed rewards: one entry per distinct reward string, currencies with their credited
/// totals and items with their names, built one per frame. The claim has saved before the popup opens.
/// </summary>
public abstract class RewardNotification : Behaviour
{
    public const string WhiteSplashTween = "whiteSplash";
    public const string MovePanelTween = "movePanel";

    public RectTransform? _contentPanel;
    public UIImage? _whiteCover;
    public RectTransform? _rewardContainer;
    public Func<RectTransform, RewardNotifComp>? _rewardTemplates;
    public Vector2 _entrySize = new(120, 140);
    public Vector2 _originalPanelPosition;

    protected List<string>? _rewardTypeList;
    protected readonly Dictionary<string, string> _nonCurrencyRewardDesc = new(StringComparer.Ordinal);
    private readonly List<RewardNotifComp> entries = new();
    private Coroutine? building;

    /// <summary>Raised once the entries are built, then emptied.</summary>
    public event Action? OnGenerateComplete;

    /// <summary>The popup object shown and hidden.</summary>
    protected abstract GameObject? Popup { get; }

    /// <summary>The running sum of a currency kind on this popup; a null reference for a kind it does not sum.</summary>
    protected abstract ref int Count(string kind);

    /// <summary>Sets every sum of this popup back to 0.</summary>
    protected abstract void ClearCounts();

    public IReadOnlyList<string> RewardTypes => _rewardTypeList ?? (IReadOnlyList<string>)Array.Empty<string>();

    public bool HasRewards => _rewardTypeList is not null;

    public int Total(string kind)
    {
        ref int count = ref Count(kind);
        return Unsafe.IsNullRef(ref count) ? 0 : count;
    }

    private bool IsCurrency(string kind) => !Unsafe.IsNullRef(ref Count(kind));

    public IReadOnlyList<RewardNotifComp> Entries => entries;

    /// <summary>Records one claimed reward, with the amount actually credited.</summary>
    public void AddRewardTypeList(string rewardType, int value, string rewardTitle)
    {
        _rewardTypeList ??= new List<string>();
        if (!_rewardTypeList.Contains(rewardType)) _rewardTypeList.Add(rewardType);
        string kind = RewardString.Kind(rewardType);
        ref int count = ref Count(kind);
        if (!Unsafe.IsNullRef(ref count))
        {
            count += value;
            return;
        }
        if (RewardString.IsItemKind(kind)) _nonCurrencyRewardDesc.TryAdd(rewardType, rewardTitle);
    }

    /// <summary>
    /// Shows the popup with everything collected since the last reset; nothing to show does nothing. Showing
    /// again builds the entries afresh, so no reward is listed twice.
    /// </summary>
    public void ShowNotification()
    {
        if (_rewardTypeList is null) return;
        if (building is null && _contentPanel is not null) _originalPanelPosition = _contentPanel.AnchoredPosition;
        StopCoroutine(building);
        ClearEntries();
        OnGenerateComplete -= OpeningAnimation;
        OnGenerateComplete += OpeningAnimation;
        building = StartCoroutine(Build());
    }

    /// <summary>Shows the popup and runs the action after its entries are built, or at once when there is nothing to show.</summary>
    public void ShowThen(Action after)
    {
        if (_rewardTypeList is null)
        {
            after();
            return;
        }
        OnGenerateComplete += after;
        ShowNotification();
    }

    public void ResetNotification()
    {
        _rewardTypeList = null;
        ClearCounts();
        _nonCurrencyRewardDesc.Clear();
        if (_contentPanel is not null) _contentPanel.AnchoredPosition = _originalPanelPosition;
        if (_whiteCover is not null) _whiteCover.Color = _whiteCover.Color.WithAlpha(1f);
        StopCoroutine(building);
        building = null;
        ClearEntries();
        Popup?.SetActive(false);
    }

    private void ClearEntries()
    {
        foreach (var entry in entries) Objects.Destroy(entry.GameObject);
        entries.Clear();
    }

    private IEnumerator Build()
    {
        var listed = _rewardTypeList!.ToArray();
        if (_rewardContainer is not null)
        {
            if (_rewardContainer.GetComponent<GridLayoutGroup>() is { } grid) grid.CellSize = _entrySize;
            _rewardContainer.SizeDelta = new Vector2(_rewardContainer.SizeDelta.X, listed.Length > 5 ? _entrySize.Y * 2 : _entrySize.Y);
        }
        foreach (var rewardType in listed)
        {
            if (_rewardContainer is not null && _rewardTemplates is not null)
            {
                var entry = _rewardTemplates(_rewardContainer);
                entry.GameObject.Name = rewardType;
                entry.SettingRewardUI(rewardType, Description(rewardType));
                entries.Add(entry);
            }
            yield return null;
        }
        building = null;
        var done = OnGenerateComplete;
        OnGenerateComplete = null;
        Handlers.Raise(done);
    }

    private string Description(string rewardType)
    {
        string kind = RewardString.Kind(rewardType);
        if (IsCurrency(kind)) return Total(kind).ToString(CultureInfo.InvariantCulture);
        return _nonCurrencyRewardDesc.GetValueOrDefault(rewardType, string.Empty);
    }

    private void OpeningAnimation()
    {
        _whiteCover?.GameObject.SetActive(true);
        Popup?.SetActive(true);
        _whiteCover?.GetComponent<TweenSet>()?.Restart(WhiteSplashTween);
        _contentPanel?.GetComponent<TweenSet>()?.Restart(MovePanelTween);
    }
}
