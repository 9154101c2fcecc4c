using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes;

/// <summary>
/// Every client's way from the closed curtain to the results. A client that follows the master's scene loads waits
/// for the master's load instead of loading too: a second load of the results would rebuild them after the first
/// had already cleared them on its way out.
/// </summary>
public static class ResultsSceneLoad
{
    public const string GameRankScene = "Game Rank";

    public static void Load(EngineRuntime runtime)
    {
        if (!runtime.Scenes.Catalogue.Contains(GameRankScene))
        {
            Log.Warning("No scene " + GameRankScene + " to load.");
            return;
        }
        if (!MatchNetwork.IsOnline)
        {
            runtime.Scenes.LoadScene(GameRankScene);
            return;
        }
        var client = NetworkClient.Of(runtime);
        if (client is null) return;
        if (client.IsMasterClient || !client.AutomaticallySyncScene) client.LoadLevel(GameRankScene);
    }
}
