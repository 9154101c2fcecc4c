namespace Nettlerun.Cloud;

/// <summary>
/// Who is asking the store. Only the sign-in service makes player identities and only the store,
/// given the right key, makes the admin one, so game code cannot act for someone else.
/// </summary>
public sealed class CallerIdentity
{
    public static readonly CallerIdentity Nobody = new(CallerKind.Nobody, null, null);

    internal static readonly CallerIdentity Admin = new(CallerKind.Admin, null, null);

    private CallerIdentity(CallerKind kind, string? accountId, string? email)
    {
        Kind = kind;
        AccountId = accountId;
        Email = email;
    }

    public CallerKind Kind { get; }

    public string? AccountId { get; }

    public string? Email { get; }

    public bool IsAdmin => Kind == CallerKind.Admin;

    public bool IsPlayer => Kind == CallerKind.Player;

    internal static CallerIdentity Player(string accountId, string? email) => new(CallerKind.Player, accountId, email);

    public override string ToString() => Kind == CallerKind.Player ? "player " + LogMask.Mask(AccountId) : Kind.ToString().ToLowerInvariant();
}
