namespace Nettlerun.Game.Ai;

/// <summary>
/// Carries the bots from the lobby into the arena: which character each bot plays and the display name that
/// goes with it. A bot is known by its character, so the roster holds at most one bot per character.
/// </summary>
public class AICharacterDataManager
{
    private static readonly Random Source = Random.Shared;

    // Character name to the bot's display name; replaced at every match start, never cleared.
    private static Dictionary<string, string> _playableAiCharacters = new(StringComparer.Ordinal);

    // Name fragments: a generated name is two different ones joined.
    private static readonly List<string> _randomAINames = new()
    {
        "Bo",
        "Kip", "Zed", "Lum", "Rax", "Tov", "Mip", "Dax", "Nib", "Quo", "Vex", "Pog", "Jun", "Fiz", "Hob", "Yam", "Wex",
        "Bram", "Cuzo", "Dibb", "Frel", "Gorp", "Hask", "Ivor", "Jolt", "Kimo", "Lark", "Mizo", "Nork", "Orbo", "Pell",
        "Quip", "Rusk", "Sorb", "Tamo", "Umbo", "Vask", "Wisp", "Yorn", "Zink", "Bixo", "Cram", "Dorv", "Fenn", "Glim",
        "Plink", "Snorf", "Trull", "Vorby", "Zazzo",
    };

    /// <summary>The roster becomes the lobby's own map (not a copy); null leaves the previous roster.</summary>
    public static void SetAiSpawnableCharacter(Dictionary<string, string>? newAiSpawnable)
    {
        if (newAiSpawnable is null) return;
        _playableAiCharacters = newAiSpawnable;
    }

    /// <summary>The characters the bots play, in the roster's order.</summary>
    public static List<string> GetAiSpawnableCharacter() => new(_playableAiCharacters.Keys);

    /// <summary>Two different fragments joined: 50 x 49 names. The second draw skips the first, so it never repeats.</summary>
    public static string GetAiRandomName()
    {
        int n = _randomAINames.Count;
        int a = Source.Next(n);
        int b = Source.Next(n - 1);
        if (b >= a) b++;
        return _randomAINames[a] + _randomAINames[b];
    }

    /// <summary>The display name of the bot playing that character; empty when no bot does.</summary>
    public static string GetAiName(string? characterName)
    {
        if (string.IsNullOrEmpty(characterName)) return string.Empty;
        return _playableAiCharacters.TryGetValue(characterName, out var name) ? name : string.Empty;
    }

    internal static IReadOnlyList<string> NameFragments => _randomAINames;

    /// <summary>For tests: the roster as at process start.</summary>
    internal static void ClearRoster() => _playableAiCharacters = new Dictionary<string, string>(StringComparer.Ordinal);
}
