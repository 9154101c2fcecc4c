namespace Nettlerun.Game.Cloud;

/// <summary>A start-up notice's shown state in the player document.</summary>
public struct FirestoreEventNotificationData
{
    public string? Key;

    public bool CanShowToday;

    public bool OnlyShowOnce;
}
