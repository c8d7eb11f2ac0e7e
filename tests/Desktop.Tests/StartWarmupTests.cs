using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Scenes;

namespace Gridbots.Desktop.Tests;

// The game's scene sets the process's network log when it is built: these tests run alone, so that no other
// test's scene sets it meanwhile.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NetworkLogCollection
{
    public const string Name = "network log";
}

/// <summary>The warm-up the game runs beside its window at start: headless, with a data folder it removes.</summary>
[Collection(NetworkLogCollection.Name)]
public sealed class StartWarmupTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("gridbots-warmup-test-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void ItStartsTheGameOnAFreshFolderPlaysBothStartingUnitsOnTheFieldAndLeavesNothingInItsFolder()
    {
        var install = new InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));

        var result = StartWarmup.Run(install, _temp);

        Assert.True(result.GameStarted);
        Assert.Equal(StartWarmup.Units.Length, result.Units);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp));
    }

    // The window's scene sets the network log once; the warm-up's scene, built before, during or after it, runs
    // under settings of its own and leaves the log the window's, and still starts the game either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWarmUpsSceneNeverLeavesTheNetworkLogChanged(bool windowBuildsMeanwhile)
    {
        var install = new InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        var windowLog = new EngineLog(new MemoryLogSink());
        var before = GameApiClient.Log;
        try
        {
            GameApiClient.Log = windowLog;
            StartWarmup.Result result = default;
            var warmup = new Thread(() => result = StartWarmup.Run(install, _temp));
            warmup.Start();
            if (windowBuildsMeanwhile)
            {
                using var window = new HeadlessHost(new HeadlessOptions { InstallFolder = install.Root, DataFolder = Path.Combine(_temp, "window") });
                GameScenes.Build(window.Scene);
                windowLog = window.Scene.Log;
            }
            warmup.Join();

            Assert.True(result.GameStarted);
            Assert.Same(windowLog, GameApiClient.Log);
        }
        finally { GameApiClient.Log = before; }
    }

    [Fact]
    public void AFolderLeftByAKilledWarmUpIsRemovedByTheNextOneAndARecentOneIsLeftAlone()
    {
        var install = new InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        var stale = Directory.CreateDirectory(Path.Combine(_temp, StartWarmup.FolderPrefix + "left", "Items"));
        File.WriteAllText(Path.Combine(stale.FullName, "Hunter.layout.json"), "{}");
        stale.Parent!.LastWriteTimeUtc = DateTime.UtcNow - StartWarmup.StaleAfter - TimeSpan.FromMinutes(1);
        string running = Directory.CreateDirectory(Path.Combine(_temp, StartWarmup.FolderPrefix + "running")).FullName;

        StartWarmup.Run(install, _temp);

        Assert.Equal([running], Directory.GetDirectories(_temp));
    }
}
