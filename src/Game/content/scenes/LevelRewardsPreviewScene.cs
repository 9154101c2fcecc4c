using Nettlerun.Engine;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Content;

/// <summary>"Level Rewards Preview", for development and screenshots: the track over the packaged level table at level 7.</summary>
public static class LevelRewardsPreviewScene
{
    public const string Name = "Level Rewards Preview";

    public static void Build(Scene scene)
    {
        if (DataManager.GetServerData().Levels is not { Count: > 0 })
            DataManager.GetServerData().Levels = ContentCatalogue.Load().Catalogue.levels;
        DataManager.SetPlayerLevel(7);
        LevelRewardsScene.Build(scene);
    }
}
