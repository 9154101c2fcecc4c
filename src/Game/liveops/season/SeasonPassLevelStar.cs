/*
 * Shows a level's number and lights its star when the player's level is equal to or above it;
 * SetLevelText must run first, because UpdateLevelStarUI compares against the level stored there.
 */
using System.Globalization;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>The numbered star above a level's two tiles, lit once the level is reached.</summary>
public sealed class SeasonPassLevelStar : Behaviour
{
    public UIText? _levelText;
    public UIImage? _starImage;
    public Sprite? _starOn;
    public Sprite? _starOff;
    public int _level;

    public void SetLevelText(int level)
    {
        _level = level;
        if (_levelText is not null) _levelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateLevelStarUI(int playerLevel)
    {
        // The boundary counts as reached: for level 5, a player at 4 gets _starOff and a player at
        // 5 gets _starOn.
        if (_starImage is not null) _starImage.Sprite = playerLevel < _level ? _starOff : _starOn;
    }

    public void SetWidthHeightSize(float width, float height) => RectTransform.Of(GameObject).SizeDelta = new Vector2(width, height);
}
