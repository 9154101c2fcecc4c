/*
 * Checks when the cloud options are pointed at a shared server, using settings that come from
 * given environment variables alone.
 */
using Nettlerun.Cloud;

namespace Nettlerun.App.Tests;

public sealed class CloudBackendSettingsTests
{
    /// <summary>
    /// The settings file lies in a folder that does not exist, so only the variables count; a name
    /// not listed yields null.
    /// </summary>
    private static AppSettings FromEnvironment(params (string Name, string Value)[] variables) =>
        AppSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), AppSettings.FileName),
            name => variables.FirstOrDefault(v => v.Name == name).Value);

    /// <summary>
    /// A null in the last column means refusal: TryUseServer returns false and the address stays
    /// null.
    /// </summary>
    [Theory]
    [InlineData("server", "example.org:8080", "example.org:8080")]
    [InlineData("server", "https://cloud.example.org", "https://cloud.example.org")]
    [InlineData("server", "", null)]
    [InlineData("server", "ftp://example.org", null)]
    [InlineData("embedded", "example.org:8080", null)]
    [InlineData("elsewhere", "example.org:8080", null)]
    public void The_shared_server_is_used_only_when_asked_for_with_an_address(string backend, string address, string? used)
    {
        var settings = FromEnvironment(("NETTLERUN_CLOUD_BACKEND", backend), ("NETTLERUN_CLOUD_SERVER", address));
        var options = new CloudOptions();
        Assert.Equal(used is not null, CloudBackends.TryUseServer(settings, options));
        Assert.Equal(used, options.ServerAddress);
    }
}
