namespace Nettlerun.Game.LiveOps;

/// <summary>A popup switched on and off in the scene, for trying the run.</summary>
public class TestNotification : EventNotification
{
    public bool _testShow;

    public override void CheckCanShow()
    {
        base.CheckCanShow();
        Require(_testShow);
    }
}
