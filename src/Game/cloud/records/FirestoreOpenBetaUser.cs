namespace Nettlerun.Game.Cloud;

/// <summary>One "OPEN_BETA_USER" document.</summary>
public struct FirestoreOpenBetaUser
{
    public string? Email;
}
