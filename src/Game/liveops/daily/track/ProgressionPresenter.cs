/*
 * Draws one node of the level track and compares its level with the player's. The builder first
 * sets name, type and level, then calls SettingPresenter for the fixed texts and picture, and
 * UpdateLevelUI for what depends on the player. Enabling the node repeats only that second step,
 * so a change of level or reward needs SettingPresenter again.
 */
using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Levels;

/// <summary>One node of the level track: its level, its first reward, ticked once reached, enlarged when next.</summary>
public sealed class ProgressionPresenter : Behaviour
{
    public List<string> _rewardTypeList = new();
    public List<Sprite> _rewardSpriteList = new();
    public UIText? _levelText;
    public int _level;
    public string? _rewardType;
    public UIImage? _rewardImage;
    public string _rewardName = string.Empty;
    public UIText? _rewardNameText;
    public UIImage? _collectButtonImage;
    public Sprite? _rewardBoxOn;
    public Sprite? _rewardBoxOff;
    public GameObject? _tickBoxReward;
    public float _oriScale = 1f;
    public float _sizeScale = 1.2f;
    public List<GameObject> _resizeObjects = new();
    /// <summary>
    /// Raised from SettingPresenter on the node of level 0, so a listener must be attached before
    /// that call.
    /// </summary>
    public event Action? _onLevelZero;

    protected override void OnEnable() => UpdateLevelUI();

    public void SetRewardType(string? rewardType) => _rewardType = rewardType;

    public void SetLevel(int level) => _level = level;

    public void SetRewardName(string rewardName) => _rewardName = rewardName;

    public void SettingPresenter()
    {
        if (_levelText is not null) _levelText.Text = _level.ToString(CultureInfo.InvariantCulture);
        if (_rewardNameText is not null) _rewardNameText.Text = _rewardName;
        SettingRewardSprite();
        if (_level == 0) Handlers.Raise(_onLevelZero);
    }

    /// <summary>The picture of the last entry naming the reward type; none when no entry does.</summary>
    public void SettingRewardSprite()
    {
        if (_rewardImage is null) return;
        Sprite? picture = null;
        // The lists pair by index and the walk ends with the shorter, so an entry without a
        // partner is ignored. A null reward type matches no named entry and hides the image.
        for (int i = 0; i < _rewardTypeList.Count && i < _rewardSpriteList.Count; i++)
            if (string.Equals(_rewardTypeList[i], _rewardType, StringComparison.Ordinal)) picture = _rewardSpriteList[i];
        _rewardImage.Sprite = picture;
        _rewardImage.Enabled = picture is not null;
    }

    public void UpdateLevelUI()
    {
        int level = DataManager.GetPlayerData().PlayerLevel;
        bool reached = level >= _level;
        _tickBoxReward?.SetActive(reached);
        if (_collectButtonImage is not null) _collectButtonImage.Sprite = reached ? _rewardBoxOff : _rewardBoxOn;
        // Only the node exactly one level ahead grows: node 5 does at player level 4, but not at
        // 3.
        float scale = _level == level + 1 ? _sizeScale : _oriScale;
        // The second part stands for the whole list, since the loop below gives all parts one
        // scale; when it already fits, nothing is rewritten.
        if (_resizeObjects.Count > 1 && Vector2.Distance(RectTransform.Of(_resizeObjects[1]).LocalScale, new Vector2(scale, scale)) < 0.00001f) return;
        foreach (var part in _resizeObjects) RectTransform.Of(part).LocalScale = new Vector2(scale, scale);
    }

    public bool IsEnlarged(float tolerance = 0.001f) => _resizeObjects.Count > 0 && MathF.Abs(RectTransform.Of(_resizeObjects[0]).LocalScale.X - _sizeScale) < tolerance;
}
