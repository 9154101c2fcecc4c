/*
 * Connects the game's content to the engine in two parts. Register gives the scene catalogue a
 * name and a build function for each scene, and some classes add their own entries through a
 * Register method. InstallContent loads the packaged content and passes it to Install, which fills
 * the cosmetics catalogues and registers the character templates. Code that already holds a parsed
 * catalogue calls Install directly.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Content;

/// <summary>Registers the scenes this content builds: the loading scene, the five arenas and, until their real screens land, the menu and tutorial stand-ins.</summary>
public static class ContentScenes
{
    public static void Register(SceneCatalogue catalogue)
    {
        catalogue.Register(LoadingScreenScene.Name, LoadingScreenScene.Build);
        catalogue.Register(CharacterSelectScene.Name, CharacterSelectScene.Build);
        // A main menu registered earlier under this name is kept. Code that supplies its own must
        // therefore register it before calling this method.
        if (!catalogue.Contains(MainMenuScene.Name)) catalogue.Register(MainMenuScene.Name, MainMenuScene.Build);
        catalogue.Register(TutorialScene.Name, TutorialScene.Build);
        catalogue.Register(CharacterGalleryScene.Name, CharacterGalleryScene.Build);
        catalogue.Register(CityArenaScene.Name, CityArenaScene.Build);
        catalogue.Register(HauntedHouseArenaScene.Name, HauntedHouseArenaScene.Build);
        catalogue.Register(PirateShipArenaScene.Name, PirateShipArenaScene.Build);
        catalogue.Register(SurvivalArenaScene.Name, SurvivalArenaScene.Build);
        catalogue.Register(TowerModeTestScene.Name, TowerModeTestScene.Build);
        catalogue.Register(MatchTestScene.Name, MatchTestScene.Build);
        catalogue.Register(ModeSelectScene.Name, ModeSelectScene.Build);
        catalogue.Register(LocalCharacterSelectScene.Name, LocalCharacterSelectScene.Build);
        catalogue.Register(GameRankScene.Name, GameRankScene.Build);
        catalogue.Register(CodesScene.Name, CodesScene.Build);
        // This class and the next one take the whole catalogue, so the names they add are set
        // there and not here.
        CodesPreviewScene.Register(catalogue);
        StartupPopupPreviewScene.Register(catalogue);
        catalogue.Register(SeasonPassScene.Name, SeasonPassScene.Build);
        catalogue.Register(EventsScene.Name, EventsScene.Build);
        catalogue.Register(DailyRewardScene.Name, DailyRewardScene.Build);
        catalogue.Register(LevelRewardsScene.Name, LevelRewardsScene.Build);
        catalogue.Register(LevelRewardsPreviewScene.Name, LevelRewardsPreviewScene.Build);
        catalogue.Register(AdOfferPreviewScene.Name, AdOfferPreviewScene.Build);
        // foreach gives each pass its own preview variable, so each lambda builds the preview it
        // was registered with and not the last one in the list.
        foreach (var preview in MainMenuScene.Previews) catalogue.Register(preview.Name, scene => MainMenuScene.BuildPreview(scene, preview.Open));
        Ai.Simulation.BotMatchScenes.Register(catalogue);
        catalogue.Register(RoomListLobbyScene.Name, RoomListLobbyScene.Build);
        catalogue.Register(ShopScene.Name, ShopScene.Build);
        catalogue.Register(StorePageScene.Name, StorePageScene.Build);
        catalogue.Register(WardrobeScene.Name, WardrobeScene.Build);
    }

    /// <summary>Loads the packaged content and fills the cosmetics catalogues; call once at start-up, before the first load.</summary>
    public static ContentCatalogue InstallContent()
    {
        var content = ContentCatalogue.Load();
        Install(content);
        // The catalogue is returned so that the caller can go on using the content without loading
        // it again.
        return content;
    }

    /// <summary>Fills the cosmetics catalogues and the character templates from parsed content, on the loop's thread.</summary>
    public static void Install(ContentCatalogue content)
    {
        content.InstallCosmetics();
        // Reads the templates of the current engine runtime, so the runtime has to exist before
        // Install is called.
        CharacterTemplates.Register(EngineRuntime.Current.Templates, content.Cosmetics);
    }
}
