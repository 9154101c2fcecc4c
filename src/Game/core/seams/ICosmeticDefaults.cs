namespace Nettlerun.Game.Core;

/// <summary>
/// The free and default cosmetics that seed the player's owned lists; the cosmetics catalogues
/// provide them once they are loaded.
/// </summary>
public interface ICosmeticDefaults
{
    /// <summary>Ids of the free avatars, in catalogue order.</summary>
    IReadOnlyList<string> FreeAvatarIds { get; }

    string? DefaultAvatarId { get; }

    /// <summary>Ids of the free avatar frames, in catalogue order.</summary>
    IReadOnlyList<string> FreeFrameIds { get; }

    string? DefaultFrameId { get; }

    IReadOnlyList<string> DefaultEmoticonIds { get; }

    string? DefaultPillarId { get; }

    string? DefaultScoreboardId { get; }
}
