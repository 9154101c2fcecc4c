/*
 * Pins the order in which AppDataFolder.Resolve picks a data folder and how it treats blank,
 * relative and missing values. The variable lookup, home, temporary folder and user name are all
 * passed in, so the tests use a dictionary and fixed strings in place of the real environment.
 */
using Nettlerun.Common;

namespace Nettlerun.Common.Tests;

public sealed class AppDataFolderTests
{
    private const string Home = "/home/ann";
    private const string Temp = "/tmp/";

    [Theory]
    [InlineData("/srv/data", "/xdg", Home, "/srv/data")]
    [InlineData(null, "/xdg", Home, "/xdg/Nettlerun")]
    [InlineData(null, null, Home, "/home/ann/.local/share/Nettlerun")]
    // Blanks are unset.
    [InlineData("", "", Home, "/home/ann/.local/share/Nettlerun")]
    [InlineData("   ", "  ", Home, "/home/ann/.local/share/Nettlerun")]
    [InlineData("  ", "/xdg", Home, "/xdg/Nettlerun")]
    // A relative XDG value is ignored, never a folder under the working directory.
    [InlineData(null, "relative/xdg", Home, "/home/ann/.local/share/Nettlerun")]
    [InlineData(null, "./xdg", Home, "/home/ann/.local/share/Nettlerun")]
    // No usable home: a per-user folder in the temporary folder.
    [InlineData(null, null, null, "/tmp/Nettlerun-ann")]
    [InlineData(null, null, "", "/tmp/Nettlerun-ann")]
    [InlineData(null, "relative", "relative-home", "/tmp/Nettlerun-ann")]
    [InlineData(null, "/xdg", null, "/xdg/Nettlerun")]
    public void The_folder_follows_the_override_then_xdg_then_home_then_the_temporary_folder(string? overridden, string? xdg, string? home, string expected)
    {
        // The expected paths are Unix ones, so on Windows the cases return early and pass.
        if (OperatingSystem.IsWindows()) return;
        var environment = new Dictionary<string, string?>
        {
            [AppDataFolder.OverrideVariable] = overridden,
            [AppDataFolder.XdgDataHomeVariable] = xdg,
        };
        Assert.Equal(expected, AppDataFolder.Resolve(name => environment.GetValueOrDefault(name), home, Temp, "ann"));
    }

    [Fact]
    public void A_relative_override_is_taken_from_where_the_app_starts_and_comes_back_absolute()
    {
        // The XDG name is missing from this dictionary, so the lookup gives null for it.
        var environment = new Dictionary<string, string?> { [AppDataFolder.OverrideVariable] = "my-data" };
        var folder = AppDataFolder.Resolve(name => environment.GetValueOrDefault(name), Home, Temp, "ann");
        Assert.True(Path.IsPathFullyQualified(folder));
        // GetFullPath resolves against the current directory, so the expected value follows
        // wherever the tests are run.
        Assert.Equal(Path.GetFullPath("my-data"), folder);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(" ")]
    public void The_temporary_fallback_names_a_user_even_when_none_is_known(string? user)
    {
        // With no variable and no home only the temporary folder is left, and a null or blank user
        // name becomes "user".
        var folder = AppDataFolder.Resolve(_ => null, null, Temp, user);
        Assert.Equal(Path.Combine(Temp, "Nettlerun-user"), folder);
    }
}
