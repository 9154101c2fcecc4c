/*
 * Checks how settings are read from a JSON file and how room server addresses are split into host
 * and port. Load writes the given text to a temporary settings file and reads it back through
 * AppSettings.
 */
namespace Nettlerun.App.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "nettlerun-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private AppSettings Load(string json)
    {
        var path = Path.Combine(folder, AppSettings.FileName);
        File.WriteAllText(path, json);
        // The variable lookup returns null for every name, so only the file decides the values.
        return AppSettings.Load(path, _ => null);
    }

    /// <summary>
    /// A null, a boolean, an object or an array is not converted to text and raises no error; the
    /// setting reads as empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "adminKey": null, "roomServer": null }""")]
    [InlineData("""{ "adminKey": true, "roomServer": false }""")]
    [InlineData("""{ "adminKey": {}, "roomServer": [] }""")]
    public void Values_that_are_not_texts_leave_the_setting_unset(string json)
    {
        var settings = Load(json);
        Assert.Equal(string.Empty, settings.AdminKey);
        Assert.Equal(string.Empty, settings.RoomServer);
    }

    [Fact]
    public void Texts_and_numbers_are_taken()
    {
        var settings = Load("""{ "adminKey": "k-123", "windowWidth": 1600, "roomServer": "example.org:6000" }""");
        Assert.Equal("k-123", settings.AdminKey);
        Assert.Equal(1600, settings.WindowWidth);
        Assert.Equal("example.org:6000", settings.RoomServer);
    }

    /// <summary>
    /// Without a port, 5055 is used. An IPv6 address needs brackets to carry a port, so "::1" is
    /// taken whole as a host. Port 0, port 70000 (above 65535), an empty host and an unclosed
    /// bracket are refused.
    /// </summary>
    [Theory]
    [InlineData("example.org", true, "example.org", 5055)]
    [InlineData("example.org:6000", true, "example.org", 6000)]
    [InlineData("::1", true, "::1", 5055)]
    [InlineData("[::1]:6000", true, "::1", 6000)]
    [InlineData("[fe80::1]", true, "fe80::1", 5055)]
    [InlineData("host:0", false, "host", 0)]
    [InlineData("host:70000", false, "host", 70000)]
    [InlineData(":6000", false, "", 6000)]
    [InlineData("[::1", false, "", 5055)]
    [InlineData("", false, "", 5055)]
    public void Room_server_addresses_parse_or_are_refused(string address, bool ok, string host, int port)
    {
        Assert.Equal(ok, GameBootstrap.TryParseAddress(address, out var parsedHost, out var parsedPort));
        // For a refused address the host and port columns are not compared.
        if (!ok) return;
        Assert.Equal(host, parsedHost);
        Assert.Equal(port, parsedPort);
    }
}
