namespace Nettlerun.Cloud.Tests;

/// <summary>The whole cloud layer over a temp data folder, with a fake clock and the loop stand-in.</summary>
public sealed class ServicesFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public ServicesFixture(Action<CloudOptions>? configure = null)
    {
        var options = new CloudOptions { DataFolder = folder.File("data"), AdminKey = StoreFixture.AdminKey, Clock = Clock };
        configure?.Invoke(options);
        Services = CloudServices.Create(options);
    }

    public FakeClock Clock { get; } = new();

    public ManualContext Loop { get; } = new();

    public CloudServices Services { get; }

    public string DataFolder => Services.DataFolder;

    public void Dispose()
    {
        Services.Dispose();
        folder.Dispose();
    }
}
