using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// scripts/run.sh, run for real (without its build: the test run has built everything) with the game taking a
/// screenshot and exiting: the local server it starts in the data folder, its stop when the game exits, the one
/// line for a server that cannot start, and no server at all when the game is given one.
/// </summary>
public sealed partial class RunScriptTests : IDisposable
{
    private readonly TempFolder _root = new();

    private string Data => _root.File("data");

    public void Dispose() => _root.Dispose();

    private sealed record Run(int ExitCode, string Output, string Errors, bool Shot, Func<string?> ListeningWhileRunning);

    /// <summary>Runs the script to its end; while it runs, notes the address the local server said it listens on.</summary>
    private Run RunScript(int frames, params string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no DISPLAY: run the window tests under Xvfb (scripts/test.sh does)");
        string shot = _root.File("shot.png");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _root.Path };
        psi.ArgumentList.Add(Path.Combine(WindowRunner.FindRepoRoot(AppContext.BaseDirectory), "scripts", "run.sh"));
        foreach (var a in (string[])["--no-build", "--data", Data, "--screenshot", shot, "--frames", frames.ToString()]) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("GRIDBOTS_SERVER");
        psi.Environment.Remove("GRIDBOTS_DATA");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        string? answered = null;
        string log = Path.Combine(Data, "server.log");
        var clock = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2))
            {
                p.Kill(true);
                throw new TimeoutException("run.sh did not end");
            }
            if (answered == null && ListeningAddress(log) is { } address && Answers(address)) answered = address;
            Thread.Sleep(50);
        }
        p.WaitForExit();
        return new Run(p.ExitCode, stdout.Result, stderr.Result, File.Exists(shot), () => answered);
    }

    private static string? ListeningAddress(string log)
    {
        try
        {
            var match = Listening().Match(File.ReadAllText(log));
            return match.Success ? match.Groups[1].Value : null;
        }
        catch (IOException) { return null; }
    }

    private static bool Answers(string address)
    {
        var uri = new Uri(address);
        try
        {
            using var client = new TcpClient();
            client.Connect(uri.Host, uri.Port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    [GeneratedRegex(@"^listening on (http://127\.0\.0\.1:\d+) \(sqlite\)", RegexOptions.Multiline)]
    private static partial Regex Listening();

    private static IEnumerable<string> OwnLines(string errors) =>
        errors.Split('\n').Where(l => l.StartsWith("gridbots:", StringComparison.Ordinal));

    [Fact]
    public void TheLocalServerRunsOnSqliteInTheDataFolderWhileTheGameRunsAndStopsWithIt()
    {
        // Frames enough for the server to be listening well before the game's screenshot ends it.
        var run = RunScript(360);

        Assert.True(run.ExitCode == 0 && run.Shot, $"the game did not run to its screenshot ({run.ExitCode})\n{run.Errors}");
        Assert.Empty(OwnLines(run.Errors));
        Assert.True(File.Exists(Path.Combine(Data, "server", "gridbots.db")), "no SQLite file in the data folder's server folder");
        string? address = run.ListeningWhileRunning();
        Assert.True(address != null, "the local server never answered on loopback while the game ran\n" + File.ReadAllText(Path.Combine(Data, "server.log")));
        Assert.False(Answers(address!), "the local server still answers after the game exited");
        // The game's own starting data sits beside the server's folder.
        Assert.True(File.Exists(Path.Combine(Data, "library.json")));
    }

    [Fact]
    public void AServerThatCannotStartIsToldInOneLineAndTheGameStartsOffline()
    {
        // A folder where the database file should be: the server cannot open it.
        Directory.CreateDirectory(Path.Combine(Data, "server", "gridbots.db"));

        var run = RunScript(30);

        Assert.True(run.ExitCode == 0 && run.Shot, $"the game did not start offline ({run.ExitCode})\n{run.Errors}");
        string line = Assert.Single(OwnLines(run.Errors));
        Assert.StartsWith("gridbots: the local game server could not start: ", line);
        Assert.Contains("the game runs offline", line);
        Assert.Contains(Path.Combine(Data, "server.log"), line);
    }

    [Fact]
    public void WithAServerGivenNoneIsStarted()
    {
        var run = RunScript(5, "--server", "http://127.0.0.1:9");

        Assert.True(run.ExitCode == 0 && run.Shot, $"the game did not run ({run.ExitCode})\n{run.Errors}");
        Assert.Empty(OwnLines(run.Errors));
        Assert.False(File.Exists(Path.Combine(Data, "server.log")), "a server was started although the game was given one");
        Assert.False(Directory.Exists(Path.Combine(Data, "server")));
    }
}
