/*
 * Checks how the server's start-up settings are read and refused. Parse writes a row's JSON as the
 * settings file in a temporary folder, then runs ServerOptions.Parse on that folder with the row's
 * arguments, so the two theories differ only in their data and in what they expect. The last test
 * goes through a real server process instead, and judges it by its exit code, its error output and
 * what it left in the folder.
 */
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Tests;

/// <summary>The settings a server starts with: from its settings file, overridden by its command line, each value checked.</summary>
public sealed class ServerOptionsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private ServerOptions Parse(string settings, params string[] args)
    {
        // The callback answers null whatever it is asked, so a row's result rests on the file, the
        // arguments and the built-in defaults.
        File.WriteAllText(_folder.File(ServerOptions.SettingsFile), settings);
        return ServerOptions.Parse(args, _ => null, _folder.Path);
    }

    [Theory]
    [InlineData("""{"HashIterations": 7, "Limits": {"Logins": 3}}""", new string[0], 7, 3)]
    [InlineData("""{"HashIterations": 7, "Limits": {"Logins": 3}}""", new[] { "--hash-iterations", "9", "--logins", "0" }, 9, 0)]
    [InlineData("{}", new[] { "--logins", "5" }, 100_000, 5)]
    public void TheCommandLineWinsOverTheSettingsFile(string settings, string[] args, int iterations, int logins)
    {
        var options = Parse(settings, args);
        Assert.Equal((iterations, logins), (options.HashIterations, options.Limits.Logins));
    }

    [Theory]
    [InlineData("""{"Limits": {"LimitLoopback": "yes"}}""", new string[0], "--limit-loopback needs 0 or 1, not 'yes'")]
    [InlineData("""{"StartingBalance": "-5"}""", new string[0], "--starting-balance needs a whole number of at least 0, not '-5'")]
    [InlineData("{}", new[] { "--max-connections", "0" }, "--max-connections needs a whole number of at least 1, not '0'")]
    [InlineData("{}", new[] { "--seed" }, "--seed needs a value")]
    [InlineData("{}", new[] { "--port", "80" }, "unknown option '--port'")]
    public void ABadValueIsRefusedWithOneLineNamingItsOption(string settings, string[] args, string message)
    {
        var refusal = Assert.Throws<ArgumentException>(() => Parse(settings, args));
        Assert.Equal(message, refusal.Message);
    }

    [Fact]
    public void AServerGivenABadValueDoesNotStartAndSaysWhyOnItsFirstLine()
    {
        string dll = typeof(GameServerApp).Assembly.Location;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", _folder.Path, "--keep-alive-seconds", "soon" }) start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        // The read ends when the process closes its error stream, so the whole text is in hand
        // before the exit is checked.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(2, process.ExitCode);
        Assert.Equal("--keep-alive-seconds needs a whole number of at least 1, not 'soon'", error.Split('\n')[0]);
        Assert.False(File.Exists(_folder.File("gridbots.db")));
    }
}
