using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;

namespace Gridbots.Game.Tests.Library;

/// <summary>The crash test runs alone: its child processes would slow the tests that wait on the clock.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RenameCrashCollection
{
    public const string Name = "rename crash";
}

/// <summary>
/// The game killed while it renames: a child process renames the first unit back and forth between two names the
/// starting library does not have, and is killed at a random moment. Every unit the library file then names must
/// have its two files, the renamed one with the content it had before any rename, and the next start must open it.
/// </summary>
[Collection(RenameCrashCollection.Name)]
public sealed class RenameCrashTests : IDisposable
{
    private const int Runs = 10;
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
    }

    [Fact]
    public void KilledAtAnyMomentOfItsRenamesTheGameLeavesEveryListedUnitWithItsFiles()
    {
        string dll = CrashChild.Locate("RenameCrashChild");
        string layout, program;
        // The first start lays out the data folder; the first unit's files are what every rename must keep.
        using (var first = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path }))
        {
            GameScenes.Build(first.Scene);
            var startup = first.Scene.Startup()!;
            first.Until(() => startup.Done, "the start-up", frames: 2000);
            string unit = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName)))[0];
            layout = File.ReadAllText(Path.Combine(_data.Path, ItemFiles.LayoutFileName(unit)));
            program = File.ReadAllText(Path.Combine(_data.Path, ItemFiles.ProgramFileName(unit)));
        }

        var random = new Random(21);
        for (int run = 0; run < Runs; run++)
        {
            CrashChild.RunAndKill(dll, _data.Path, random.Next(20, 300));

            CrashChild.AssertEveryFileWhole(_data.Path, run);
            // Read before any start, which would copy the starting files of a starting unit back.
            var names = LibraryIndex.ReadItemNames(File.ReadAllText(Path.Combine(_data.Path, LibraryKeys.LibraryFileName)));
            Assert.Contains(names[0], new[] { "Alpha", "Beta" });
            foreach (string name in names)
            {
                Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.LayoutFileName(name))), $"run {run}: the layout of {name} is missing");
                Assert.True(File.Exists(Path.Combine(_data.Path, ItemFiles.ProgramFileName(name))), $"run {run}: the program of {name} is missing");
            }
            Assert.Equal(layout, File.ReadAllText(Path.Combine(_data.Path, ItemFiles.LayoutFileName(names[0]))));
            Assert.Equal(program, File.ReadAllText(Path.Combine(_data.Path, ItemFiles.ProgramFileName(names[0]))));

            using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
            GameScenes.Build(host.Scene);
            var startup = host.Scene.Startup()!;
            host.Until(() => startup.Done, "the start-up", frames: 2000);
            host.Step(2);
            var opened = startup.CurrentUnit!.Details!;
            Assert.Equal(names[0], opened.Opened?.Name);
            Assert.Null(opened.Editor?.LayoutError);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
        }
    }
}
