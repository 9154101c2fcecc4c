namespace Nettlerun.Game.LiveOps;

/// <summary>The scene's reward popups: shows the popup of a key, with the items that were converted to star tickets.</summary>
public interface IRewardPopupHost
{
    void ShowPopup(string key, IReadOnlyList<string>? convertedItems = null);
}
