/*
 * Runs a private PostgreSQL server for the length of a load check. StartAsync finds the installed
 * tools, creates the data folder and starts the server, and returns only once it is up, so
 * ConnectionString can be used at once. DisposeAsync stops the server and then deletes the folder.
 * Each tool goes through RunAsync, which turns a non-zero exit code into an exception, and
 * RunPostgresAsync puts the change of user in front where needed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gridbots.Bench.Load;

/// <summary>
/// A throwaway PostgreSQL cluster in a temporary folder, listening on a free loopback port, stopped and deleted
/// on dispose. PostgreSQL refuses to run as root, so as root the cluster is made and run as the postgres user.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private readonly string _bin, _folder;
    private readonly bool _asPostgresUser;

    private PostgresCluster(string bin, string folder, bool asPostgresUser, int port)
    {
        _bin = bin;
        _folder = folder;
        _asPostgresUser = asPostgresUser;
        ConnectionString = $"Host=127.0.0.1;Port={port};Username=gridbots;Database=postgres";
    }

    public string ConnectionString { get; }

    public static async Task<PostgresCluster> StartAsync(int maxConnections)
    {
        // Takes the last version folder in ordinal text order that contains initdb, so 16 is
        // chosen over 14; an empty string means none was found.
        string bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault() ?? ""
            : "";
        if (bin.Length == 0) throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql), or pass --db CONNECTION.");
        string folder = Directory.CreateTempSubdirectory("gridbots-load-pg-").FullName;
        bool asPostgresUser = Environment.UserName == "root";
        int port = FreePort();
        // Built before anything runs, so that the catch block can clean up after a failure at any
        // later step.
        var cluster = new PostgresCluster(bin, folder, asPostgresUser, port);
        try
        {
            // The temporary folder belongs to root and is closed to other users, so initdb could
            // not write there as postgres without this.
            if (asPostgresUser) await cluster.RunAsync("chown", "postgres", folder);
            await cluster.RunPostgresAsync("initdb", "-D", $"{folder}/data", "-A", "trust", "-U", "gridbots");
            // The -w option makes pg_ctl wait until the server is ready, and -k puts its socket
            // file in the cluster's own folder.
            await cluster.RunPostgresAsync("pg_ctl", "-D", $"{folder}/data", "-l", $"{folder}/log", "-w", "-o",
                $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections={maxConnections}", "start");
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The server keeps this file while it runs, so a cluster that failed before its start
        // skips the stop. A stop that exits with an error is only printed, and the folder is still
        // deleted.
        if (File.Exists(Path.Combine(_folder, "data", "postmaster.pid")))
        {
            try { await RunPostgresAsync("pg_ctl", "-D", $"{_folder}/data", "-m", "fast", "-w", "stop"); }
            catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); }
        }
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private Task RunPostgresAsync(string tool, params string[] args)
    {
        string path = Path.Combine(_bin, tool);
        if (!_asPostgresUser) return RunAsync(path, args);
        // su takes the whole command as one string for the shell, so each argument is quoted; the
        // server options after -o contain spaces and must arrive as one argument.
        string command = string.Join(' ', new[] { path }.Concat(args).Select(Quote));
        return RunAsync("su", "postgres", "-s", "/bin/sh", "-c", command);
    }

    /// <summary>
    /// A single quote inside the text closes the quoting, is added escaped and opens it again: it's
    /// becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private async Task RunAsync(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both reads start before the wait, since a child that fills an unread pipe would block
        // and not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({process.ExitCode}): {await error}{await output}");
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the listener is closed on return so that the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
