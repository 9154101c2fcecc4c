/*
 * Gives each menu test a headless host, known static state and a way to load the real scene.
 * Construction sets the statics, a derived test then fills the player record, and OpenMenu builds
 * the scene from it, so data the menu reads while opening must be set before that call.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Menu;
using Nettlerun.Game.Tests.Core;

namespace Nettlerun.Game.Tests.Menu;

/// <summary>The real "Main Menu" scene, offline, over the in-memory store and the packaged cosmetics.</summary>
public abstract class MenuSceneFixture : StoreTestBase
{
    /// <summary>
    /// Static and lazy, so the packaged content is loaded once and reused by later tests.
    /// </summary>
    private static readonly Lazy<ContentCatalogue> Content = new(ContentCatalogue.Load);

    protected readonly HeadlessHost Host = new();

    protected MenuSceneFixture()
    {
        Host.Runtime.MakeCurrent();
        Content.Value.InstallCosmetics();
        AvatarSpriteProvider.Reset();
        MainMenuManager.InitializationDone = false;
        DataManager.SetServerData(new ServerData { Levels = new List<LevelData> { new() { Exp = 100 }, new() { Exp = 250 }, new() { Exp = 400 } } });
    }

    protected MainMenuManagerUI Ui => Objects.FindObjectOfType<MainMenuManagerUI>()!;

    protected void OpenMenu()
    {
        Host.Runtime.Scenes.Catalogue.Register(MainMenuScene.Name, MainMenuScene.Build);
        Host.Runtime.Scenes.LoadScene(MainMenuScene.Name);
        Host.Step(5);
    }

    /// <summary>
    /// Puts back statics that a test may have replaced, which would otherwise leak into the next
    /// one.
    /// </summary>
    protected override void OnDispose()
    {
        ChangeNameManager.Names = CloudPlayerNames.Instance;
        ReadCSVFile.Reset();
        AvatarSpriteProvider.Reset();
    }
}
