/*
 * Forwards each account question to the sign-in or database singleton, looked up anew on every
 * call, so the class holds no state of its own.
 */
using Nettlerun.Game.Cloud;

namespace Nettlerun.Game.Startup;

/// <summary>The new-player set-up's view of the signed-in account and the cloud database client.</summary>
public sealed class VTNewPlayerAccount : INewPlayerAccount
{
    public string? GetUserId() => VTFirebaseAuth.Instance.GetUserId();

    public string? GetUsername() => VTFirebaseAuth.Instance.GetUsername();

    public string? GetEmail() => VTFirebaseAuth.Instance.GetEmail();

    /// <summary>
    /// The answer arrives through one of the callbacks, not as a return value; NewPlayerSetup copes
    /// with answers that come within the call or in a later frame.
    /// </summary>
    public void IsUserIdAvailable(string userId, Action<bool, string> onUserCheck, Action<string>? onError)
        => VTFirebaseFirestore.Instance.IsUserIdAvailable(userId, onUserCheck, onError);

    public void ClaimPlayerName(string playerName, Action<bool> onAnswer, Action<string>? onError)
        => VTFirebaseFirestore.Instance.ClaimPlayerName(playerName, onAnswer, onError);
}
