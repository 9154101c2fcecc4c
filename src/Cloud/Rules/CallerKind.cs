/*
 * Tells the access rules whether a caller is signed out, a player or the admin.
 */
namespace Nettlerun.Cloud;

public enum CallerKind
{
    Nobody,
    Player,
    Admin,
}
