using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Gridbots.Game.Tests;

/// <summary>
/// A test program built beside the tests that runs the game headless on a data folder, prints "ready" once it is at
/// work, and goes on until it is killed. The crash tests run it, kill it at a random moment and look at what it left.
/// </summary>
public static class CrashChild
{
    /// <summary>The built program of the test project <paramref name="project"/> (a folder under tests/).</summary>
    public static string Locate(string project)
    {
        string here = AppContext.BaseDirectory;
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gridbots.slnx"))) dir = dir.Parent;
        string dll = Path.Combine(dir!.FullName, "tests", project, "bin", config, "net10.0", $"Gridbots.{project}.dll");
        Assert.True(File.Exists(dll), $"the crash child is not built at {dll}");
        return dll;
    }

    /// <summary>Starts the child on a data folder, waits for it to be at work, lets it work for a while and kills it.</summary>
    public static void RunAndKill(string dll, string data, int millis)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(data);
        using var process = Process.Start(start)!;
        var errors = new ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) errors.Enqueue(e.Data); };
        process.BeginErrorReadLine();
        var ready = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
                if (line == "ready") return true;
            return false;
        });
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)) && ready.Result, "the child did not start its work: " + string.Join("\n", errors));
            _ = Task.Run(() => process.StandardOutput.ReadToEnd());
            Thread.Sleep(millis);
            Assert.False(process.HasExited, $"the child stopped by itself with {(process.HasExited ? process.ExitCode : 0)}: {string.Join("\n", errors)}");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    /// <summary>Every JSON file the child left is whole: its old content or its new, never part of one (the store's temporary files aside).</summary>
    public static void AssertEveryFileWhole(string data, int run)
    {
        foreach (string file in Directory.GetFiles(data, "*.json", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).StartsWith('.')) continue;
            string text = File.ReadAllText(file);
            try { using var _ = JsonDocument.Parse(text); }
            catch (JsonException e) { Assert.Fail($"run {run}: {file} is torn ({e.Message}): {text}"); }
        }
    }
}
