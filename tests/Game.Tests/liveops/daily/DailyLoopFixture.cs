using Nettlerun.Cloud;
using Nettlerun.Engine;
using Nettlerun.Game.Cloud;
using Nettlerun.Game.LiveOps.Ads;
using Nettlerun.Game.Tests.Core;
using Nettlerun.Game.Tests.Startup;

namespace Nettlerun.Game.Tests.LiveOps.Daily;

/// <summary>A headless loop on the manual clock, the ads stand-in behind the wrapper, and set remote values.</summary>
public abstract class DailyLoopFixture : StoreTestBase
{
    internal readonly HeadlessHost Host = new();
    internal readonly FakeRemoteConfig Remote = new();
    internal readonly AdService AdsService;
    private readonly SynchronizationContext? previousContext;

    protected DailyLoopFixture()
    {
        Host.Runtime.MakeCurrent();
        // Calls made by the test run as the loop's own would: their callbacks come back through the loop.
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Host.Runtime.SyncContext);
        GameCloud.RemoteConfig = Remote;
        AdsService = new AdService(new AdSettings { CountdownSeconds = 5 }, Nettlerun.Game.Core.CloudClockBridge.Instance);
        GAdMobAds.Instance.Service = AdsService;
    }

    /// <summary>Steps frames at the host's delta with the manual clock moving along.</summary>
    internal void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Host.FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Host.FrameDelta));
            Host.Step();
        }
    }

    /// <summary>Watches the shown ad to its end and closes it.</summary>
    internal void WatchToTheEnd()
    {
        Clock.Advance(TimeSpan.FromSeconds(6));
        Assert.True(AdsService.Close());
        Host.Step(3);
    }

    protected override void OnDispose()
    {
        // The loop's objects leave their process-wide events, so the next test hears only its own.
        Host.Runtime.Scenes.Catalogue.Register("Nothing", _ => { });
        Host.Runtime.Scenes.LoadScene("Nothing");
        Objects.Destroy(Nettlerun.Game.LiveOps.Daily.DailyReset.Instance.GameObject);
        Objects.Destroy(GAdMobAds.Instance.GameObject);
        Host.Step(2);
        GameCloud.RemoteConfig = null;
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
