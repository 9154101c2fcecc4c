/*
 * Checks that entering the mode select scene clears earlier picks and that a card sets the mode
 * and opens the right next scene. The real scene runs on a headless host, while the scenes it
 * leads to are stubs that record their names in loaded. The outcome is read from static state in
 * GameManagerRemake.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Content;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tests.Results;

public sealed class ModeSelectTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> loaded = new();

    public ModeSelectTests()
    {
        host.Runtime.MakeCurrent();
        var catalogue = host.Runtime.Scenes.Catalogue;
        catalogue.Register(ModeSelectScene.Name, ModeSelectScene.Build);
        foreach (var name in new[] { LocalCharacterSelectScene.Name, MainMenuScene.Name })
        {
            var scene = name;
            catalogue.Register(scene, _ => loaded.Add(scene));
        }
    }

    public void Dispose()
    {
        // The online case leaves this static value at Online, which would carry over into later
        // tests.
        GameManagerRemake.SelectedConnection = GameMode.Connection.Local;
    }

    /// <summary>
    /// Throws unless exactly one button has the name, so a renamed or doubled card fails here.
    /// </summary>
    private Button Find(string name) => Objects.FindObjectsOfType<Button>().Single(b => b.Name == name);

    [Theory]
    [InlineData("BOMB Card", false, GameMode.Modes.Bomb, GameMode.Connection.Local, LocalCharacterSelectScene.Name)]
    [InlineData("SURVIVAL Card", false, GameMode.Modes.Survival, GameMode.Connection.Local, LocalCharacterSelectScene.Name)]
    [InlineData("CHEST Card", true, GameMode.Modes.Chest, GameMode.Connection.Online, MainMenuScene.Name)]
    public void Arriving_forgets_the_last_picks_and_a_card_sets_the_mode(string card, bool online, GameMode.Modes mode, GameMode.Connection connection, string next)
    {
        // Stores an old pick before the scene loads, so the empty lists below show that arriving
        // cleared it.
        GameManagerRemake.InstanceRemake.StorePlayerID("Player1");
        GameManagerRemake.InstanceRemake.StoreSelectedCharacter(new GameObject("Hero").AddComponent<Nettlerun.Platformer.Character>());
        host.Runtime.Scenes.LoadScene(ModeSelectScene.Name);
        host.Step(2);
        Assert.Empty(GameManagerRemake.InstanceRemake.playersID);
        Assert.Empty(GameManagerRemake.InstanceRemake.multiStoredCharacter);

        // Must come before the card, which leaves the scene with the connection chosen so far.
        // Without it the connection stays Local.
        if (online) Find("Online Button").OnClick.Invoke();
        Find(card).OnClick.Invoke();
        host.Step();

        Assert.Equal(mode, GameManagerRemake.SelectedMode);
        Assert.Equal(connection, GameManagerRemake.SelectedConnection);
        Assert.Equal(new[] { next }, loaded);
    }
}
