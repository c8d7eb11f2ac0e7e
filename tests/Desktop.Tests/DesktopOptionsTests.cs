/*
 * Checks how command-line options and environment variables combine into the game's settings, and
 * that the desktop program refuses bad options. The settings tests parse in-process and pass a
 * lookup function in place of the real environment, while the refusal test starts the built
 * program through dotnet once per row and judges it by exit code and error text.
 */
using System.Diagnostics;
using Gridbots.Game.Net.Game;

namespace Gridbots.Desktop.Tests;

/// <summary>Bad command lines are refused before any window opens; good ones name the process's settings.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// The first row sets both sources to different addresses, so it proves precedence; the last
    /// two show that an empty variable counts as unset, like null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "http://a:1" }, "http://b:2", "http://a:1")]
    [InlineData(new[] { "--data", "x" }, "http://b:2", "http://b:2")]
    [InlineData(new string[0], null, GameServerConfig.LocalServerAddress)]
    [InlineData(new string[0], "", GameServerConfig.LocalServerAddress)]
    public void TheServerComesFromTheCommandLineThenTheEnvironmentThenTheLocalServerAndTheRecordServiceFollowsIt(string[] args, string? variable, string expected)
    {
        // The lookup answers null for every other name, hence the null access code below.
        var settings = DesktopOptions.Parse(args).GameSettings(name => name == GameServerConfig.ServerVariable ? variable : null);
        Assert.Equal(expected, settings.GameServerAddress);
        Assert.Equal(expected + "/records", settings.ServiceBaseUrl);
        Assert.Null(settings.AccessCode);
    }

    [Fact]
    public void TheAccessCodeVariableReachesTheSettings()
    {
        var settings = DesktopOptions.Parse([]).GameSettings(name => name == "GRIDBOTS_ACCESS_CODE" ? "code-1" : null);
        Assert.Equal("code-1", settings.AccessCode);
    }

    [Theory]
    [InlineData("--scene", "nope")]
    [InlineData("--scene")]
    [InlineData("--scene", "widgets", "--extra")]
    [InlineData("--scene", "OptionMenu")]
    [InlineData("--scene", "unit_editor")]
    [InlineData("--frames", "0")]
    public async Task BadOptionsExitWithUsage(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(WindowRunner.DesktopDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained at once: a child blocked on a full, unread pipe would never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // On timeout this throws, so ExitCode is read only after the process has ended.
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("usage:", await stderr);
    }
}
