using System.Diagnostics;

namespace Gridbots.Desktop.Tests;

/// <summary>Bad command lines are refused before any window opens.</summary>
public class DesktopOptionsTests
{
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
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("usage:", await stderr);
    }
}
