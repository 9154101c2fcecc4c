/*
 * Guards the dependency direction between source folders by searching the text of their C# files
 * for names from a higher folder, with no compiler involved.
 */
using System.Text.RegularExpressions;

namespace Nettlerun.Game.Tests.Core;

/// <summary>The game's folders use one another one way only: core below everything, the start-up below the match.</summary>
public sealed class FolderLayeringTests
{
    [Theory]
    [InlineData("core", "Match")]
    [InlineData("core", "Startup")]
    [InlineData("core", "MainMenu")]
    [InlineData("startup", "Match")]
    public void A_folder_names_nothing_of_the_folders_above_it(string folder, string above)
    {
        // Matches a using of the upper namespace, or its name followed by a dot and a capital.
        // This is a text search, so a mention in a comment or string counts too.
        var reference = new Regex(@"\b(Nettlerun\.Game\.)?" + above + @"\.[A-Z]|using Nettlerun\.Game\." + above + ";");
        var offenders = Directory.GetFiles(Path.Combine(SourceRoot(), folder), "*.cs", SearchOption.AllDirectories)
            .Where(file => reference.IsMatch(File.ReadAllText(file)))
            .Select(Path.GetFileName)
            .ToList();
        Assert.Empty(offenders);
    }

    private static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Nettlerun.sln"))) return Path.Combine(dir.FullName, "src", "Game");
        }
        // Throwing makes a missing source tree fail the test, where an empty result would let it
        // pass.
        throw new InvalidOperationException("The source tree is not above the test's folder.");
    }
}
