/*
 * Opens 600 idle connections from three helper processes against a server that allows 150, and
 * checks that the surplus is closed, that the server's memory stays bounded and that it still
 * answers. While the helpers run, the test polls the server's resident memory; afterwards it adds
 * up the counts each helper printed.
 */
using System.Diagnostics;
using Gridbots.Game.Net.Game;

namespace Gridbots.Server.Tests;

/// <summary>Idle connections, opened from helper processes against a server process of its own.</summary>
public class ConnectionLimitTests
{
    /// <summary>
    /// IdleSeconds has to stay well below HoldSeconds, so that the server closes the idle
    /// connections while the helpers still hold them.
    /// </summary>
    private const int Cap = 150, Helpers = 3, PerHelper = 200, HoldSeconds = 20, IdleSeconds = 3;

    [Fact]
    public async Task IdleConnectionsBeyondTheCapAreClosedAndTheServerStaysAliveBoundedAndAnswering()
    {
        using var data = new TempFolder();
        using var server = ServerProcess.Start(data.Path, null,
            "--max-connections", $"{Cap}", "--keep-alive-seconds", $"{IdleSeconds}", "--header-seconds", $"{IdleSeconds}");
        var http = new Http(server.Address);
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Text, "{}")).Status);
        // The warm-up connection may still hold a place under the cap: more are refused then, never fewer.
        long before = ResidentBytes(server.Id);

        int port = new Uri(server.Address).Port;
        var helpers = Enumerable.Range(0, Helpers).Select(_ => StartHelper(port)).ToList();
        long peak = before;
        var deadline = DateTime.UtcNow.AddSeconds(HoldSeconds + 15);
        while (helpers.Any(h => !h.HasExited) && DateTime.UtcNow < deadline)
        {
            Assert.False(server.HasExited, "the server process ended under idle connections");
            peak = Math.Max(peak, ResidentBytes(server.Id));
            await Task.Delay(200);
        }
        int opened = 0, refused = 0, closed = 0;
        foreach (var helper in helpers)
        {
            if (!helper.HasExited) helper.Kill();
            helper.WaitForExit();
            // The helper's line is three pairs of label and number, so the counts stand at the odd
            // indexes 1, 3 and 5.
            var words = helper.StandardOutput.ReadToEnd().Trim().Split(' ');
            Assert.True(words.Length == 6, $"the helper printed '{string.Join(' ', words)}'");
            opened += int.Parse(words[1]);
            refused += int.Parse(words[3]);
            closed += int.Parse(words[5]);
            helper.Dispose();
        }

        Assert.Equal(Helpers * PerHelper, opened);
        // Those beyond the cap are closed at once; the rest when they have sent nothing for the idle time.
        Assert.True(refused >= opened - Cap, $"{refused} of {opened} idle connections were closed at once; the cap is {Cap}");
        // The closed count includes the refused connections: with 600 opened, at least 450 are
        // refused and all 600 must end up closed.
        Assert.Equal(opened, closed);
        Assert.False(server.HasExited);
        // The peak starts at the first reading, so the growth is never negative; the shift by 20
        // turns bytes into MiB.
        Assert.True(peak - before < 100L * 1024 * 1024, $"the server grew by {(peak - before) >> 20} MiB under {opened} idle connections");
        Assert.Equal(200, (await http.PostAsync(GameServerRoutes.Text, "{}")).Status);
    }

    private static Process StartHelper(int port)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { typeof(HelperProgram).Assembly.Location, HelperProgram.IdleConnectionsMode, $"{port}", $"{PerHelper}", $"{HoldSeconds}" })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Reads the Linux proc file system, which gives the value in kB: "VmRSS: 51200 kB" yields
    /// 51200 * 1024 = 52428800 bytes. Without such a line the result is 0.
    /// </summary>
    private static long ResidentBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }
}
