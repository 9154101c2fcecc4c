/*
 * Resolves the data folder from a lookup delegate and a given home path, so the order of choices
 * is tested without touching real environment variables.
 */
namespace Nettlerun.Cloud.Tests;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/tmp/override", "/xdg", "/tmp/override")]
    [InlineData(null, "/xdg", "/xdg/Nettlerun")]
    [InlineData("  ", null, "/home/ann/.local/share/Nettlerun")]
    public void The_data_folder_follows_the_override_then_xdg_then_home(string? overridden, string? xdg, string expected)
    {
        // The override is used as it stands, while the other bases get Nettlerun appended. A blank
        // override counts as unset.
        var environment = new Dictionary<string, string?> { [DataFolder.OverrideVariable] = overridden, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DataFolder.Resolve(name => environment.GetValueOrDefault(name), "/home/ann"));
    }
}
