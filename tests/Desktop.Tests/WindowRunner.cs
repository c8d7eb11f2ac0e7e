/*
 * Runs the built desktop program in a dotnet process of its own and hands its screenshot to the
 * tests. Screenshot checks the display, finds the binary and puts the arguments together; Run
 * starts the process, waits for it and loads the picture. The desktop project must already be
 * built in the matching configuration. Pictures go into one shared temporary folder under the
 * given name, so runs that may overlap need different names.
 */
using System.Diagnostics;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>Starts the real desktop binary, lets it run a number of frames, and reads back its screenshot.</summary>
public static class WindowRunner
{
    /// <summary>
    /// The tests' own output path picks the configuration: a folder named exactly Release gives
    /// Release, anything else Debug.
    /// </summary>
    public static string DesktopDll()
    {
        string here = AppContext.BaseDirectory;
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string root = FindRepoRoot(here);
        string dll = Path.Combine(root, "src", "Desktop", "bin", config, "net10.0", "Gridbots.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("desktop binary not built", dll);
        return dll;
    }

    public static string FindRepoRoot(string start)
    {
        // Climbs until a folder holds the solution file. Above the drive's root Parent is null,
        // which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(start);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gridbots.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found from " + start);
    }

    /// <summary>
    /// Runs the game with <c>--screenshot</c> and returns the decoded picture. Without a <c>--data</c> argument the
    /// run gets a fresh temporary data folder, deleted afterwards, so no test touches a real player's files.
    /// </summary>
    public static PngImage Screenshot(string name, int frames, params string[] extraArgs)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no DISPLAY: run the window tests under Xvfb (scripts/test.sh does)");
        string outDir = Path.Combine(Path.GetTempPath(), "gridbots-window-tests");
        Directory.CreateDirectory(outDir);
        string shot = Path.Combine(outDir, name + ".png");
        // An old picture would pass the File.Exists check in Run and hide a run that wrote none.
        // Deleting a file that is not there does nothing.
        File.Delete(shot);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(DesktopDll());
        psi.ArgumentList.Add("--screenshot");
        psi.ArgumentList.Add(shot);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString());
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        // Lives until this method returns, so the folder outlasts the game that writes into it. A
        // using on null does nothing.
        using var data = extraArgs.Contains("--data") ? null : new TempFolder();
        if (data != null)
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(data.Path);
        }
        return Run(psi, shot);
    }

    private static PngImage Run(ProcessStartInfo psi, string shot)
    {
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block the game and end
        // in the timeout below.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game window did not exit");
        }
        if (p.ExitCode != 0 || !File.Exists(shot))
            throw new InvalidOperationException($"game exited {p.ExitCode} without a screenshot\n{stdout.Result}\n{stderr.Result}");
        return PngImage.Load(shot);
    }
}
