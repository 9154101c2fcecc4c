/*
 * Runs the upload command in process and checks its exit code and the lines it prints. Run hands
 * the command a delegate instead of a ready catalogue, so a parse failure happens inside the
 * command and shows up as output, not as an exception in the test. Packaged reads the JSON
 * embedded in the game's content assembly, which lets a test damage a real catalogue in memory.
 * The test class is built anew for each test, so each one has its own folder until Dispose.
 */
using System.Text.Json.Nodes;
using Nettlerun.Game.Content;

namespace Nettlerun.App.Tests;

/// <summary>upload-catalogue against a packaged catalogue that does not hold together.</summary>
public sealed class UploadCatalogueCommandTests : IDisposable
{
    /// <summary>
    /// Only a unique path is made here, not the folder itself, hence the existence check in
    /// Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-upload-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static AppSettings Settings() => AppSettings.Load("/nonexistent/settings.json", _ => null);

    private static string Packaged(string name)
    {
        using var stream = typeof(ContentCatalogue).Assembly.GetManifestResourceStream("Nettlerun.Game.Content." + name)!;
        return new StreamReader(stream).ReadToEnd();
    }

    private (int Exit, string[] Lines) Run(Func<ContentCatalogue> content)
    {
        var output = new StringWriter();
        int exit = UploadCatalogueCommand.Run(Settings(), output, folder, content);
        return (exit, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void Each_item_is_listed_then_the_counts_and_a_broken_item_fails_alone_with_its_name()
    {
        var catalogue = JsonNode.Parse(Packaged("catalogue.json"))!;
        // An empty id is a refusal, while the null season pass added next is a failure, so the two
        // outcomes are counted apart.
        catalogue["events"]![0]!["EventId"] = "";
        catalogue["seasonPasses"]!.AsArray().Add(null);

        var (exit, lines) = Run(() => ContentCatalogue.Parse(Packaged("cosmetics.json"), catalogue.ToJsonString()));

        Assert.Equal(1, exit);
        Assert.Contains("written: code N********7", lines);
        Assert.Contains(lines, l => l.StartsWith("refused: event ", StringComparison.Ordinal) && l.Contains("it names no id"));
        Assert.Single(lines, l => l.StartsWith("failed: season ", StringComparison.Ordinal));
        Assert.Matches(@"^\d+ written, 1 refused, 1 failed\.$", lines[^1]);
        // The leading number of the summary must equal the count of "written: " lines, so the
        // totals can't drift from the listing.
        Assert.Equal(int.Parse(lines[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), lines.Count(l => l.StartsWith("written: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_catalogue_that_does_not_parse_is_one_clear_error_and_a_failed_exit()
    {
        var (exit, lines) = Run(() => ContentCatalogue.Parse("{ not json", Packaged("catalogue.json")));

        Assert.Equal(1, exit);
        Assert.Single(lines);
        Assert.StartsWith("The packaged catalogue could not be read: ", lines[0]);
    }
}
