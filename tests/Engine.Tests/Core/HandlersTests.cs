/*
 * Checks that Handlers.Raise keeps going after a handler throws, where a plain delegate call would
 * stop at the first exception. It tries a handler without arguments, one with a single argument,
 * and a custom delegate type.
 */
namespace Nettlerun.Engine.Tests.Core;

public sealed class HandlersTests
{
    private delegate void Ping(int value);

    [Fact]
    public void A_throwing_handler_is_logged_and_the_handlers_after_it_still_run()
    {
        // Other tests log in parallel: only this test's own fault counts.
        string fault = "faulty " + Guid.NewGuid().ToString("N");
        var heard = new List<string>();
        var logged = new List<LogLevel>();
        void OnLog(LogLevel level, string message)
        {
            if (message.Contains(fault)) logged.Add(level);
        }
        // The faulty handler is added first, so the good one is heard only if Raise carries on.
        Action plain = () => throw new InvalidOperationException(fault);
        plain += () => heard.Add("plain");
        Action<int> one = _ => throw new InvalidOperationException(fault);
        one += v => heard.Add("one " + v);
        Ping own = _ => throw new InvalidOperationException(fault);
        own += v => heard.Add("own " + v);

        // The event is static, so the handler must come off again in the finally block.
        Log.MessageLogged += OnLog;
        try
        {
            Handlers.Raise(plain);
            Handlers.Raise(one, 1);
            // For a custom delegate type the caller supplies the invocation, and with it the
            // argument.
            Handlers.Raise(own, static handler => handler(2));
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(new[] { "plain", "one 1", "own 2" }, heard);
        Assert.Equal(new[] { LogLevel.Exception, LogLevel.Exception, LogLevel.Exception }, logged);
    }
}
