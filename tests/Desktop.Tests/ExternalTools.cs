using System.Diagnostics;

namespace Gridbots.Desktop.Tests;

/// <summary>What the real-input window tests share: running a tool of the virtual screen, waiting, and stopping the game.</summary>
internal static class ExternalTools
{
    /// <summary>Runs a tool (xdotool, import) to its end and returns what it printed; throws when it fails.</summary>
    public static string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start (scripts/test.sh installs it)");
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>Polls a condition until it holds (true) or the time runs out (false).</summary>
    public static bool WaitFor(Func<bool> condition, TimeSpan time, int pollMilliseconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > time) return false;
            Thread.Sleep(pollMilliseconds);
        }
        return true;
    }

    /// <summary>Ends the game's process if it still runs, waits for it and lets it go.</summary>
    public static void Stop(Process process)
    {
        if (!process.HasExited)
            try { process.Kill(true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
