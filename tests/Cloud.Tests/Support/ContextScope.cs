namespace Nettlerun.Cloud.Tests;

public static class ContextScope
{
    /// <summary>Makes a call as if from the loop thread, so the service captures that context.</summary>
    public static T Call<T>(SynchronizationContext context, Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static void Call(SynchronizationContext context, Action call) => Call(context, () =>
    {
        call();
        return 0;
    });
}
