namespace Nettlerun.Game.Startup;

/// <summary>What the new-player set-up needs of the sign-in service and the cloud database.</summary>
public interface INewPlayerAccount
{
    /// <summary>The sign-in account id, also the player document's id.</summary>
    string? GetUserId();

    string? GetUsername();

    string? GetEmail();

    /// <summary>Asks whether no player document holds the public id; onError when the question could not be answered.</summary>
    void IsUserIdAvailable(string userId, Action<bool, string> onUserCheck, Action<string>? onError);

    /// <summary>Names the player's stored document unless another player holds the name in any letter case, in one atomic step.</summary>
    void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string>? onError);
}
