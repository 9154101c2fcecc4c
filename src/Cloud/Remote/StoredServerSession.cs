namespace Nettlerun.Cloud;

/// <summary>The remembered sign-in of one server: which server, which account, and its refresh token.</summary>
internal sealed record StoredServerSession(string Server, string AccountId, string RefreshToken);
