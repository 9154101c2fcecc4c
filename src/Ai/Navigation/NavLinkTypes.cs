/*
 * Converts between link types and their level-data names through one array indexed by the enum's
 * numeric value.
 */
namespace Nettlerun.Ai.Navigation;

/// <summary>The level-data names of the link types, as agents report them.</summary>
public static class NavLinkTypes
{
    /// <summary>
    /// The order must follow the NavLinkType values, since both lookups use the position: "fall" at
    /// index 2 is type 2.
    /// </summary>
    private static readonly string[] names =
        { "corner", "jump", "fall", "jumpdown", "climb", "cannon", "trampoline", "walkdown", "teleport" };

    public static string NameOf(NavLinkType type) => names[(int)type];

    public static bool TryParse(string name, out NavLinkType type)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (!string.Equals(names[i], name, StringComparison.Ordinal)) continue;
            type = (NavLinkType)i;
            return true;
        }
        type = default;
        return false;
    }
}
