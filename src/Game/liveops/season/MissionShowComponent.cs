using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>One row of the results screen's mission list: the mission's title and its count against the target.</summary>
public sealed class MissionShowComponent : Behaviour
{
    public UIText? _title;
    public UIText? _count;

    public void SetMissionShowUI(string title, int clearedCount, int targetCount)
    {
        if (_title is not null) _title.Text = title;
        // Not limited to the target: a mission may pass it within a match.
        if (_count is not null) _count.Text = clearedCount.ToString(CultureInfo.InvariantCulture) + " / " + targetCount.ToString(CultureInfo.InvariantCulture);
    }
}
