using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One entry of a reward popup: the reward's icon (none when it did not load) and its amount or name.</summary>
public class RewardNotifComp : Behaviour
{
    public UIImage? _rewardImage;
    public UIText? _descText;

    /// <summary>Shows the reward string's icon from this popup's icon set, and the description.</summary>
    public void SettingRewardUI(string rewardType, string desc) => SettingRewardUI(GetRewardSprite(rewardType), desc);

    public void SettingRewardUI(Sprite? icon, string desc)
    {
        if (_rewardImage is not null)
        {
            _rewardImage.Sprite = icon;
            _rewardImage.Enabled = icon is not null;
        }
        if (_descText is not null) _descText.Text = desc;
    }

    protected virtual Sprite? GetRewardSprite(string rewardType) => null;
}
