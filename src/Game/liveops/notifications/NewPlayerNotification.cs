using Nettlerun.Game.Match;

namespace Nettlerun.Game.LiveOps;

/// <summary>The welcome, on the first run after a new player's record was made.</summary>
public class NewPlayerNotification : EventNotification
{
    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(GameManagerRemake.IsNewPlayerLogin);
    }

    public override void HideNotification()
    {
        base.HideNotification();
        GameManagerRemake.IsNewPlayerLogin = false;
    }
}
