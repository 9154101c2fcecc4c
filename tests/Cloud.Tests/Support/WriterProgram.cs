namespace Nettlerun.Cloud.Tests;

/// <summary>Entry point of the test assembly when run as a child process by the crash test.</summary>
public static class WriterProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "writer")
        {
            CrashTests.RunWriter(args[1]).GetAwaiter().GetResult();
        }
        return 0;
    }
}
