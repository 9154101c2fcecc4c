/*
 * Checks how the banned-word and email lists are parsed and matched. The lists and their text
 * source are static, so the reader is reset before and after each test, and the constructor points
 * it at an in-memory dictionary that a test fills before loading.
 */
using Nettlerun.Game.Core;

namespace Nettlerun.Game.Tests.Words;

public sealed class WordListTests : IDisposable
{
    private readonly Dictionary<string, string> texts = new();

    public WordListTests()
    {
        ReadCSVFile.Reset();
        // A path with no entry yields null, which is how a missing list is imitated.
        ReadCSVFile.TextSource = path => texts.GetValueOrDefault(path);
    }

    public void Dispose() => ReadCSVFile.Reset();

    [Fact]
    public void BannedWordsKeepTheirLastWordAndDoNotShrinkOnReload()
    {
        // Seven lines reduce to three words: the repeated "abc", the empty line and the line of
        // spaces are dropped, and "last" is kept although no line break follows it.
        texts[ReadCSVFile.BannedWordResource] = "abc\r\nxyz\nabc\r\n\r\n   \nlast";
        ReadCSVFile.GetBannedWordCSVFile();
        Assert.Equal(new[] { "abc", "xyz", "last" }, ReadCSVFile.BannedWordList);

        ReadCSVFile.GetBannedWordCSVFile();
        Assert.Equal(new[] { "abc", "xyz", "last" }, ReadCSVFile.BannedWordList);
    }

    [Theory]
    [InlineData("XxABCxX", true)]
    [InlineData("ab c", false)]
    [InlineData("Player LAST", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void NamesAreBannedWhenTheyContainAWordInAnyCase(string? name, bool banned)
    {
        // Matching looks for the word anywhere and ignores case, so "XxABCxX" contains "abc",
        // while the space in "ab c" breaks the match.
        texts[ReadCSVFile.BannedWordResource] = "abc\nlast\n";
        ReadCSVFile.GetBannedWordCSVFile();
        Assert.Equal(banned, ReadCSVFile.IsWordBanned(name));
    }

    [Fact]
    public void EmailListsMatchExactlyAndAnswerNoBeforeLoadingOrWhenMissing()
    {
        Assert.False(ReadCSVFile.IsEmailInFeedbackList("a@b.co"));
        texts[ReadCSVFile.FeedbackEmailResource] = "a@b.co\n\nc@d.co";
        texts[ReadCSVFile.BannedWordResource] = "abc";
        ReadCSVFile.InitiateCSVFiles();

        Assert.True(ReadCSVFile.IsEmailInFeedbackList("a@b.co"));
        Assert.False(ReadCSVFile.IsEmailInFeedbackList("A@B.CO"));
        Assert.False(ReadCSVFile.IsEmailInFeedbackList(""));

        // No text was supplied for this list, so loading gives an empty list and the lookup
        // answers false without throwing.
        ReadCSVFile.GetOpenBetaEmailCSVFile();
        Assert.Empty(ReadCSVFile.OpenBetaEmailList);
        Assert.False(ReadCSVFile.IsEmailInOpenBeta("a@b.co"));
    }

    [Fact]
    public void PackagedListsLoadFromTheAssetsFolder()
    {
        // This second reset drops the dictionary source set by the constructor; with it in place,
        // the packaged files would never be read.
        ReadCSVFile.Reset();
        var host = new Nettlerun.Engine.HeadlessHost();
        ReadCSVFile.InitiateCSVFiles();
        ReadCSVFile.GetOpenBetaEmailCSVFile();
        Assert.True(ReadCSVFile.BannedWordList.Count >= 50);
        Assert.True(ReadCSVFile.IsWordBanned("xXIdiotXx"));
        Assert.False(ReadCSVFile.IsWordBanned("Player 1234"));
        GC.KeepAlive(host);
    }
}
