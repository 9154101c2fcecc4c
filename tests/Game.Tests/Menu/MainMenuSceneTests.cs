using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Menu;

namespace Nettlerun.Game.Tests.Menu;

public sealed class MainMenuSceneTests
{
    [Fact]
    public void TheSceneBuilds()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        MainMenuScene.Build(null!);
        Assert.NotNull(Objects.FindObjectOfType<MainMenuManagerUI>());
    }
}
