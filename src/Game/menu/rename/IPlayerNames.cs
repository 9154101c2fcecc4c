using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Menu;

/// <summary>What the rename asks the store: whether a name is free, and to take it in one atomic step.</summary>
public interface IPlayerNames
{
    /// <summary>(true when no player has exactly that name, the name); a failed check reaches onError.</summary>
    void IsPlayerNameAvailable(string playerName, Action<bool, string> onAnswer, Action<string> onError);

    /// <summary>Renames the player's stored document unless another player holds the name in any letter case.</summary>
    void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string> onError);
}

/// <summary>The names of the cloud player collection.</summary>
public sealed class CloudPlayerNames : IPlayerNames
{
    public static readonly CloudPlayerNames Instance = new();

    public void IsPlayerNameAvailable(string playerName, Action<bool, string> onAnswer, Action<string> onError)
        => VTFirebaseFirestore.Instance.IsPlayerNameAvailable(playerName, onAnswer, onError);

    public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string> onError)
        => VTFirebaseFirestore.Instance.ClaimPlayerName(playerName, onAnswer, onError);
}
