/*
 * Checks that the static Log event passes each level on to a subscriber in call order, even when a
 * subscriber ahead of it throws.
 */
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Listeners_hear_every_level_and_a_failing_one_does_not_break_the_caller()
    {
        var heard = new List<(LogLevel, string)>();
        void Failing(LogLevel level, string message) => throw new IOException("disk full");
        void Good(LogLevel level, string message)
        {
            // Listeners are static, so the marker text keeps out messages logged by other code,
            // and the lock covers calls from other threads.
            if (message.Contains("log-test ")) lock (heard) heard.Add((level, message));
        }
        // Subscribed first, so Good hears anything only if the exception thrown here is contained.
        Log.MessageLogged += Failing;
        Log.MessageLogged += Good;
        try
        {
            Log.Info("log-test info");
            Log.Warning("log-test warning");
            Log.Error("log-test error");
            Log.Exception(new InvalidOperationException("log-test exception"));
        }
        finally
        {
            Log.MessageLogged -= Failing;
            Log.MessageLogged -= Good;
        }
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Exception }, heard.Select(h => h.Item1));
    }
}
