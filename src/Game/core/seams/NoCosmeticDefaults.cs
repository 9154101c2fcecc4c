/*
 * Answers with empty lists and null ids, so DataManager seeds empty owned lists and its selection
 * getters find no default; an owned list still empty later is seeded again once real catalogues
 * register.
 */
namespace Nettlerun.Game.Core;

/// <summary>Used until the cosmetics catalogues register: nothing to seed.</summary>
public sealed class NoCosmeticDefaults : ICosmeticDefaults
{
    public static readonly NoCosmeticDefaults Instance = new();

    public IReadOnlyList<string> FreeAvatarIds => Array.Empty<string>();

    public string? DefaultAvatarId => null;

    public IReadOnlyList<string> FreeFrameIds => Array.Empty<string>();

    public string? DefaultFrameId => null;

    public IReadOnlyList<string> DefaultEmoticonIds => Array.Empty<string>();

    public string? DefaultPillarId => null;

    public string? DefaultScoreboardId => null;
}
