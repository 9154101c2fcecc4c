using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Match.Props;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>The survival objects' questions about the room: online or not, master or not, and which character a view id names.</summary>
public static class SurvivalNetwork
{
    private static readonly string[] typeNames = Enum.GetNames<EnvironmentChallengeType>();

    /// <summary>The text a hit carries, the kind's member name: read from names made once, so a hit builds no text.</summary>
    public static string HitText(EnvironmentChallengeType type)
        => (uint)type < (uint)typeNames.Length ? typeNames[(int)type] : type.ToString();

    public static bool IsOnline(EngineRuntime runtime) => PropNetwork.IsOnline(runtime);

    /// <summary>Offline play counts as master.</summary>
    public static bool IsMaster(EngineRuntime runtime) => PropNetwork.IsMaster(runtime);

    public static int ViewIdOf(GameObject character) => PropNetwork.ViewIdOf(character);

    /// <summary>The character with that view id: the rule keeper's participant when there is one, else this client's view.</summary>
    public static CharacterRemake? Character(EngineRuntime runtime, ISurvivalMode? mode, int viewId)
    {
        var player = mode?.GetPlayerByViewID(viewId);
        if (player is not null) return player;
        return PropNetwork.FindView(runtime, viewId)?.GetComponentInParent<CharacterRemake>(includeInactive: true);
    }

    public static ISurvivalMode? FindMode() => Objects.FindObjectOfType<ISurvivalMode>(includeInactive: true);

    public static void Send(NetworkView? view, string method, params object?[] args) => view?.RPC(method, RpcTarget.AllViaServer, args);
}
