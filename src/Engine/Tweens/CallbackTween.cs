namespace Nettlerun.Engine.Tweens;

/// <summary>A zero-length step of a sequence that calls an action when the playhead passes it.</summary>
internal sealed class CallbackTween(Action callback) : Tween(0f)
{
    protected override void ApplyAt(float local, float eased, int loop, int previousLoop)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
