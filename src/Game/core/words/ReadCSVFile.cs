using System.Globalization;
using Nettlerun.Engine;

namespace Nettlerun.Game.Core;

/// <summary>
/// The packaged word lists (feedback e-mails, banned words, open-beta e-mails), one entry per line, loaded
/// once into process-wide lists that only grow, and the membership tests on them.
/// </summary>
public static class ReadCSVFile
{
    public const string FeedbackEmailResource = "Email_Feedback_Hopscuffle_v2";
    public const string BannedWordResource = "FilterWord_EN (version 1)";
    public const string OpenBetaEmailResource = "Email_Open_Beta";

    private static List<string>? emailList;
    private static List<string>? _bannedWordList;
    private static List<string>? _openBetaEmailList;

    /// <summary>Where the packaged texts come from; by default the engine's text resources. Tests set their own.</summary>
    public static Func<string, string?> TextSource { get; set; } = DefaultTextSource;

    public static IReadOnlyList<string> EmailList => emailList ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static IReadOnlyList<string> BannedWordList => _bannedWordList ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static IReadOnlyList<string> OpenBetaEmailList => _openBetaEmailList ?? (IReadOnlyList<string>)Array.Empty<string>();

    public static void InitiateCSVFiles()
    {
        GetCSVFile(FeedbackEmailResource);
        GetBannedWordCSVFile();
    }

    public static void GetCSVFile(string? resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return;
        ReadInto(emailList ??= new List<string>(), resourcePath);
    }

    /// <summary>
    /// Loads the banned words. Blank lines are skipped (a blank entry would ban every name) and nothing is dropped,
    /// so the last real word stays and a reload never shrinks the list.
    /// </summary>
    public static void GetBannedWordCSVFile() => ReadInto(_bannedWordList ??= new List<string>(), BannedWordResource);

    public static void GetOpenBetaEmailCSVFile() => ReadInto(_openBetaEmailList ??= new List<string>(), OpenBetaEmailResource);

    /// <summary>Exact, case-sensitive membership; false before the list is loaded.</summary>
    public static bool IsEmailInFeedbackList(string? email) => email is not null && emailList is not null && emailList.Contains(email);

    public static bool IsEmailInOpenBeta(string? email) => email is not null && _openBetaEmailList is not null && _openBetaEmailList.Contains(email);

    /// <summary>The name contains a banned word, both lower-cased by invariant rules; false before the list is loaded.</summary>
    public static bool IsWordBanned(string? playerName)
    {
        if (string.IsNullOrEmpty(playerName) || _bannedWordList is null) return false;
        string name = playerName.ToLowerInvariant();
        foreach (var word in _bannedWordList)
        {
            if (name.Contains(word.ToLowerInvariant(), StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Forgets every list, as at the start of a run.</summary>
    public static void Reset()
    {
        emailList = null;
        _bannedWordList = null;
        _openBetaEmailList = null;
        TextSource = DefaultTextSource;
    }

    private static void ReadInto(List<string> list, string resourcePath)
    {
        string? text = TextSource(resourcePath);
        if (text is null)
        {
            Log.Warning("Word list \"" + resourcePath + "\" is not packaged; the list stays as it is.");
            return;
        }
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            // A blank line is no entry: in the banned list it would match every name.
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (!list.Contains(line)) list.Add(line);
        }
        Log.Info("Read CSV total data: " + list.Count.ToString(CultureInfo.InvariantCulture));
    }

    private static string? DefaultTextSource(string path) => Resources.Load<TextAsset>(path)?.Text;
}
