/*
 * Runs a private PostgreSQL cluster by calling its command-line tools. The constructor finds the
 * binaries, makes a folder, hands it to an unprivileged user when the test process is root, and
 * then runs initdb and pg_ctl start, in that order. NewDatabase connects through the socket in
 * that folder and creates one database per call. Dispose stops the server before it deletes the
 * folder. The tools are started through Run, which reads folder and runAs and turns a non-zero
 * exit code into an InvalidOperationException.
 */
using System.Diagnostics;
using Npgsql;

namespace Nettlerun.Server.Tests;


/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb into a temp folder, the server on a unix socket in
/// that folder (no TCP port to collide on), stopped and deleted at the end. PostgreSQL refuses to run as root,
/// so as root it runs as an unprivileged user (NETTLERUN_PG_USER, else "postgres", else "nobody").
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string SuperUser = "nettlerun";
    /// <summary>
    /// With TCP off, the port only becomes part of the socket's file name, so clusters in different
    /// folders can share the number.
    /// </summary>
    private const int Port = 5432;

    /// <summary>
    /// Searched once per process; a null result is kept too.
    /// </summary>
    private static readonly Lazy<string?> binaries = new(FindBinaries);
    private readonly string folder;
    private readonly string? runAs;
    /// <summary>
    /// Counts up through Interlocked, so tests on several threads get different numbers.
    /// </summary>
    private int databases;

    /// <param name="durable">Keep PostgreSQL's own durability settings (for measuring); tests run faster without them.</param>
    public PostgresCluster(bool durable = false)
    {
        var bin = Binaries ?? throw new InvalidOperationException(MissingMessage);
        folder = Directory.CreateTempSubdirectory("nettlerun-pg-").FullName;
        runAs = Environment.IsPrivilegedProcess ? RunAsUser() : null;
        if (runAs is not null)
        {
            // The temp folder belongs to root and is closed to others, so initdb could not write
            // there as runAs without this. Only root can give it away, hence asUser: false.
            Run("chown", [runAs, folder], asUser: false);
        }
        var data = Path.Combine(folder, "data");
        Run(Path.Combine(bin, "initdb"), ["-D", data, "-A", "trust", "-U", SuperUser, "-E", "UTF8", "--no-sync", "--no-instructions"], asUser: true);
        // The -k folder is the one ConnectionString uses as Host. 400 connections are eight
        // default pools of 50 at full size.
        var settings = "-k " + folder + " -p " + Port + " -c listen_addresses='' -c max_connections=400"
            + (durable ? "" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
        // -w waits until the server accepts connections, for up to 60 seconds, so NewDatabase can
        // connect as soon as the constructor returns.
        Run(Path.Combine(bin, "pg_ctl"), ["-D", data, "-o", settings, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start"], asUser: true);
        Started = true;
    }

    public const string MissingMessage = "No PostgreSQL binaries (initdb, pg_ctl) on PATH or under /usr/lib/postgresql; install postgresql (.ci/run does) to run the server tests.";

    /// <summary>The folder of initdb and pg_ctl; none when PostgreSQL is not installed.</summary>
    public static string? Binaries => binaries.Value;

    private bool Started { get; }

    /// <summary>A fresh, empty database of this cluster, as a connection string.</summary>
    public string NewDatabase(int maxPoolSize = 50)
    {
        // Gives a name such as test_1_3fa9c0de: lower-case letters, digits and underscores only,
        // so it can stand unquoted in the SQL, where a parameter is not allowed.
        var name = "test_" + Interlocked.Increment(ref databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        using (var admin = new NpgsqlConnection(ConnectionString("postgres", 2)))
        {
            admin.Open();
            using var create = new NpgsqlCommand("CREATE DATABASE " + name + ";", admin);
            create.ExecuteNonQuery();
        }
        return ConnectionString(name, maxPoolSize);
    }

    /// <summary>
    /// Npgsql takes a Host that is an absolute path as a Unix socket folder. No password is set
    /// because initdb ran with trust authentication.
    /// </summary>
    private string ConnectionString(string database, int maxPoolSize) => new NpgsqlConnectionStringBuilder
    {
        Host = folder,
        Port = Port,
        Username = SuperUser,
        Database = database,
        MaxPoolSize = maxPoolSize,
    }.ToString();

    public void Dispose()
    {
        if (Started)
        {
            try
            {
                // Immediate mode skips the clean shutdown, which costs nothing as the data is
                // deleted next.
                Run(Path.Combine(Binaries!, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"], asUser: true);
            }
            catch (InvalidOperationException)
            {
                // Already gone: the folder goes all the same.
            }
        }
        // Pooled connections outlive their users and now point to a stopped server. This empties
        // every Npgsql pool in the process, not just this cluster's.
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Run(string program, string[] arguments, bool asUser)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser && runAs is not null)
        {
            start.FileName = "runuser";
            // Builds, for example, runuser -u postgres -- /path/initdb -D ...; the -- keeps
            // runuser from reading the program's options as its own.
            foreach (var argument in new[] { "-u", runAs, "--", program })
            {
                start.ArgumentList.Add(argument);
            }
        }
        else
        {
            start.FileName = program;
        }
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        // Both pipes are drained while the program runs; otherwise a full pipe would block it and
        // the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
        }
        if (process.ExitCode != 0)
        {
            // The log exists only once pg_ctl has tried to start the server, so an initdb failure
            // reports just its own output.
            var log = Path.Combine(folder, "server.log");
            throw new InvalidOperationException(Path.GetFileName(program) + " failed: " + errors.Result + output.Result + (File.Exists(log) ? File.ReadAllText(log) : ""));
        }
    }

    private static string RunAsUser()
    {
        var configured = Environment.GetEnvironmentVariable("NETTLERUN_PG_USER");
        if (!string.IsNullOrEmpty(configured))
        {
            return configured;
        }
        var users = File.Exists("/etc/passwd") ? File.ReadAllLines("/etc/passwd") : [];
        // The colon ends the account name, so a user such as postgres2 does not match.
        return users.Any(line => line.StartsWith("postgres:", StringComparison.Ordinal)) ? "postgres" : "nobody";
    }

    private static string? FindBinaries()
    {
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would combine to a bare file name and search the current folder.
            // Both tools must be in the same folder.
            if (directory.Length > 0 && File.Exists(Path.Combine(directory, "initdb")) && File.Exists(Path.Combine(directory, "pg_ctl")))
            {
                return directory;
            }
        }
        const string installed = "/usr/lib/postgresql";
        if (!Directory.Exists(installed))
        {
            return null;
        }
        // Looks for version/bin folders and sorts by number, so 16 comes before 9, which text
        // order would reverse. A name that is not a whole number counts as 0.
        return Directory.GetDirectories(installed)
            .Select(version => Path.Combine(version, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var major) ? major : 0)
            .FirstOrDefault();
    }
}
