using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>One reward in the redemption panel: its picture and its text.</summary>
public class RedeemRewardEntry : Behaviour
{
    public UIImage? _rewardImage;
    public UIText? _descText;

    public void SettingRewardUI(Sprite? sprite, string text)
    {
        if (_rewardImage is not null)
        {
            _rewardImage.Sprite = sprite;
            _rewardImage.Enabled = sprite is not null;
        }
        if (_descText is not null) _descText.Text = text;
    }
}
