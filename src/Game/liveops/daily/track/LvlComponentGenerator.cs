using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Levels;

/// <summary>
/// Builds the level track from the level table: a node for every fifth level, 220 apart, each with the first
/// reward of its level; then sizes the content and the slider to the last node, whatever the table's length.
/// </summary>
public sealed class LvlComponentGenerator : Behaviour
{
    public const float NodeSpacing = 220f;
    public const float NodeHalfWidth = 110f;

    public RectTransform? _generator;
    /// <summary>Makes one node under the given parent.</summary>
    public Func<RectTransform, ProgressionPresenter>? _nodeTemplate;
    public RectTransform? _contentScrollView;
    public RectTransform? _slider;
    public ProgressionSlider? _progressionSlider;
    public ProgressionScrollView? _progressionScrollView;
    private readonly List<ProgressionPresenter> nodes = new();

    public IReadOnlyList<ProgressionPresenter> Nodes => nodes;

    protected override void Start()
    {
        GenerateComponent();
        // Built after the slider and the scroll view woke: they follow the new nodes now.
        _progressionSlider?.UpdateSlider();
        _progressionScrollView?.GotoCurrentLvlComponent();
    }

    public void GenerateComponent()
    {
        if (_generator is null || _nodeTemplate is null || nodes.Count > 0) return;
        var levels = DataManager.GetServerData().Levels;
        if (levels is null || levels.Count == 0) return;
        float lastX = 0f;
        for (int i = 0; i < levels.Count; i += 5)
        {
            var node = _nodeTemplate(_generator);
            var rt = RectTransform.Of(node.GameObject);
            float x = i / 5 * NodeSpacing + NodeHalfWidth;
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
            node.GameObject.Name = "LevelComponent" + i.ToString(CultureInfo.InvariantCulture);
            var reward = FirstReward(levels[i], i);
            node.SetRewardName(reward.Name);
            node.SetRewardType(reward.Type);
            node.SetLevel(i);
            node.SettingPresenter();
            node.UpdateLevelUI();
            nodes.Add(node);
            lastX = x;
        }
        float width = lastX + NodeHalfWidth;
        if (_contentScrollView is not null) _contentScrollView.SizeDelta = new Vector2(width, _contentScrollView.SizeDelta.Y);
        if (_slider is null) return;
        _slider.SizeDelta = new Vector2(width, _slider.SizeDelta.Y);
        if (_slider.GameObject.GetComponent<Slider>() is { } slider) slider.MaxValue = (levels.Count - 1) / 5 + 0.5f;
    }

    // A reward whose amount is not a whole number is logged and left off the node.
    private static (string Name, string? Type) FirstReward(LevelData? level, int index)
    {
        var reward = level?.Reward is { Count: > 0 } list ? list[0] : null;
        if (reward is null) return (string.Empty, null);
        if (!int.TryParse(reward.Amount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            Log.Warning("Level " + index.ToString(CultureInfo.InvariantCulture) + ": the reward amount is not a whole number; not shown.");
            return (string.Empty, null);
        }
        return (amount.ToString(CultureInfo.InvariantCulture) + " " + reward.RewardType, reward.RewardType);
    }
}
