using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps.Levels;

/// <summary>The track's slider: one step per node, full at the table's last level.</summary>
public sealed class ProgressionSlider : Behaviour
{
    public Slider? _levelSlider;

    protected override void OnEnable() => UpdateSlider();

    public void UpdateSlider()
    {
        if (_levelSlider is null) return;
        int count = DataManager.GetServerData().Levels?.Count ?? 0;
        int level = DataManager.GetPlayerData().PlayerLevel;
        _levelSlider.Value = level < count - 1 ? level / 5f : _levelSlider.MaxValue;
    }
}
