using Gridbots.Driver;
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
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    [Fact]
    public void KilledAtAnyMomentOfItsSavesTheGameLeavesWholeFilesThatTheNextStartOpens()
    {
        string dll = CrashChild.Locate("SaveCrashChild");
        var random = new Random(20);
        for (int run = 0; run < Runs; run++)
        {
            CrashChild.RunAndKill(dll, _data.Path, random.Next(30, 400));

            CrashChild.AssertEveryFileWhole(_data.Path, run);
            string unit = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName)))[0];
            Assert.Equal("Scout", unit);
            Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.LayoutFileName(unit))), $"run {run}: the layout of {unit} is missing");
            Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.ProgramFileName(unit))), $"run {run}: the program of {unit} is missing");

            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
            GameScenes.Build(host.Scene);
            var startup = host.Scene.Startup()!;
            host.Until(() => startup.Done, "the start-up", frames: 2000);
            host.Step(2);
            Assert.Equal(unit, host.Scene.FindTrait<LibrarySaveSource>()!.Details!.Opened?.Name);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        }
    }
}
