using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>Invites to the survey after every third match, until the player has seen it.</summary>
public class NewFeedbackNotification : EventNotification
{
    public string _newFeedbackURL = string.Empty;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        int played = DataManager.GetMatchPlayedCount();
        Require(played > 0 && played % 3 == 0 && !DataManager.GetHasSeenNewFeedback());
    }

    public void OpenNewFeedbackURL() => Application.OpenURL(_newFeedbackURL);
}
