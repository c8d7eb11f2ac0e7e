using System.Diagnostics;
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.Game.Tests.Screens;

/// <summary>The crash test runs alone: its child processes would slow the tests that wait on the clock.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveCrashCollection
{
    public const string Name = "save crash";
}

/// <summary>
/// The game killed while it saves: a child process edits and saves the first unit over and over, the library
/// index with it, and is killed at a random moment. Each file it leaves must be whole JSON, the
/// library must name a unit whose two files are there, and the next start must open that unit without an error.
/// </summary>
[Collection(SaveCrashCollection.Name)]
public sealed class SaveCrashTests : IDisposable
{
    private const int Runs = 8;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-save-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static string ChildDll()
    {
        string here = AppContext.BaseDirectory;
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Gridbots.slnx"))) dir = dir.Parent;
        string dll = Path.Combine(dir!.FullName, "tests", "SaveCrashChild", "bin", config, "net10.0", "Gridbots.SaveCrashChild.dll");
        Assert.True(File.Exists(dll), $"the save crash child is not built at {dll}");
        return dll;
    }

    /// <summary>Starts the child, waits for it to be saving, lets it save for a while and kills it.</summary>
    private static void RunAndKill(string dll, string data, int millis)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(data);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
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
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)) && ready.Result, "the child did not start saving");
            _ = Task.Run(() => process.StandardOutput.ReadToEnd());
            Thread.Sleep(millis);
            Assert.False(process.HasExited, $"the child stopped by itself with {(process.HasExited ? process.ExitCode : 0)}");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    [Fact]
    public void KilledAtAnyMomentOfItsSavesTheGameLeavesWholeFilesThatTheNextStartOpens()
    {
        string dll = ChildDll();
        var random = new Random(20);
        for (int run = 0; run < Runs; run++)
        {
            RunAndKill(dll, _data, random.Next(30, 400));

            // Every file is whole: the old content or the new, never part of one (temporary files left aside).
            foreach (string file in Directory.GetFiles(_data, "*.json", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(file).StartsWith('.')) continue;
                string text = File.ReadAllText(file);
                try { using var _ = JsonDocument.Parse(text); }
                catch (JsonException e) { Assert.Fail($"run {run}: {file} is torn ({e.Message}): {text}"); }
            }
            string unit = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data, LibraryTexts.LibraryFileName)))[0];
            Assert.Equal("Scout", unit);
            Assert.True(File.Exists(Path.Combine(_data, ItemFiles.LayoutFileName(unit))), $"run {run}: the layout of {unit} is missing");
            Assert.True(File.Exists(Path.Combine(_data, ItemFiles.ProgramFileName(unit))), $"run {run}: the program of {unit} is missing");

            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data });
            GameScenes.Build(host.Scene);
            var startup = host.Scene.FindTrait<LibraryStartup>()!;
            Assert.True(host.StepUntil(() => startup.Done, 2000));
            host.Step(2);
            Assert.Equal(unit, host.Scene.FindTrait<LibrarySaveSource>()!.Details!.Opened?.Name);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        }
    }
}
