/*
 * Clicks a button carrying TowerModeTestButton in a bare host and checks that the test tower scene
 * loads directly, with no loading screen scene in between.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Modes.Survival;
using Nettlerun.Game.Tests.Flow;

namespace Nettlerun.Game.Tests.SurvivalMode;

public sealed class TowerModeTestButtonTests
{
    [Fact]
    public void A_click_opens_the_test_tower_straight_away()
    {
        using var _ = new FlowScope();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        ContentScenes.InstallContent();
        ContentScenes.Register(host.Runtime.Scenes.Catalogue);
        var button = UIFactory.Button(UIFactory.Canvas(), "Tower Test", "TOWER");
        button.GameObject.AddComponent<TowerModeTestButton>();
        // One step lets the added component start before the click is raised; a click nobody
        // listens to yet would open nothing.
        host.Step(1);

        button.OnClick.Invoke();
        host.Step(2);

        Assert.True(host.Runtime.Scenes.IsLoaded(TowerModeTestScene.Name));
        Assert.False(host.Runtime.Scenes.IsLoaded(LoadingScreenScene.Name));
    }
}
