/*
 * Checks which addresses Application.OpenURL accepts and how it starts them, and that Quit reaches
 * the runtime. The launcher is replaced with one that only records the start request, so no
 * browser opens.
 */
using System.Diagnostics;
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Core;

public class ApplicationTests
{
    [Theory]
    [InlineData("https://example.com/survey?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/x y  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened_and_passed_as_one_argument(string? url, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var previous = Application.Launcher;
        // The launcher is static and shared, so the finally block has to put the previous one back
        // even when the assertion fails.
        Application.Launcher = s => { lock (started) started.Add(s); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenURL(url));
        }
        finally
        {
            Application.Launcher = previous;
        }
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) return;
        var start = started[0];
        Assert.False(start.UseShellExecute);
        // One list entry and no shell means nothing splits or interprets the address; its inner
        // space must arrive escaped.
        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("http", argument);
        Assert.DoesNotContain(" ", argument);
    }

    [Fact]
    public void Quit_asks_the_current_runtime_to_stop()
    {
        var host = new HeadlessHost();
        Application.Quit();
        // Quit only raises this flag; the process, here the test run, goes on.
        Assert.True(host.Runtime.QuitRequested);
    }
}
