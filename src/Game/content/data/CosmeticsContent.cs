/*
 * Holds the cosmetic catalogue as plain data without logic: one root object groups characters with
 * their costumes, avatars, frames, pillars, scoreboards, emoticons and grades. Lists and
 * dictionaries start empty and strings start non-null, so a freshly built object can be walked
 * before anything fills it.
 */
namespace Nettlerun.Game.Content;

/// <summary>The cosmetics as authored in cosmetics.json: characters with their costumes, and the other cosmetic lists.</summary>
public sealed class CosmeticsContent
{
    public List<CharacterEntry> characters = new();
    public AvatarEntries avatars = new();
    public FrameEntries frames = new();
    public PillarEntries pillars = new();
    public ScoreboardEntries scoreboards = new();
    public EmoticonEntries emoticons = new();
    public List<string> grades = new();

    public sealed class CharacterEntry
    {
        public string charName = string.Empty;
        public string shape = "round";
        public string body = "#FFFFFF";
        public string accent = "#000000";
        public List<CostumeEntry> costumes = new();
    }

    /// <summary>
    /// Carries its own colours instead of inheriting its character's: a costume that sets neither
    /// reads as white with a black accent, even when its character is red.
    /// </summary>
    public sealed class CostumeEntry
    {
        public string costumeId = string.Empty;
        public string costumeName = string.Empty;
        public string rarity = string.Empty;
        public string body = "#FFFFFF";
        public string accent = "#000000";
        public string accessory = "none";
    }

    public sealed class AvatarEntries
    {
        public string defaultAvatar = string.Empty;
        public List<string> free = new();
        public List<string> obtainable = new();
    }

    public sealed class FrameEntries
    {
        public string defaultFrame = string.Empty;
        public List<string> free = new();
        public List<string> obtainable = new();
        public List<string> purchasable = new();
        /// <summary>
        /// Uses the default string comparer, so keys are case-sensitive.
        /// </summary>
        public Dictionary<string, string> colours = new();
    }

    public sealed class PillarEntries
    {
        public string defaultPillar = string.Empty;
        public List<ColouredEntry> list = new();
    }

    public sealed class ScoreboardEntries
    {
        public string defaultScoreboard = string.Empty;
        public List<ColouredEntry> list = new();
    }

    /// <summary>
    /// Shared by pillars and scoreboards, so a field added here appears in both lists.
    /// </summary>
    public sealed class ColouredEntry
    {
        public string id = string.Empty;
        public string colour = "#FFFFFF";
        public bool useBlackText;
    }

    public sealed class EmoticonEntries
    {
        /// <summary>
        /// The @ only escapes the C# keyword; the field's real name, as reflection sees it, is
        /// "default".
        /// </summary>
        public List<string> @default = new();
        public List<string> purchasable = new();
    }
}
