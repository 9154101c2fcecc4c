namespace Nettlerun.Game.LiveOps;

/// <summary>A popup whose hide-for-today box is ticked as it shows: closed as it is, it stays away for the day.</summary>
public class PreTickedNotification : EventNotification
{
    public override void InitNotification()
    {
        base.InitNotification();
        if (WasShown) _hideForTodayToggle?.SetIsOnWithoutNotify(true);
    }
}
