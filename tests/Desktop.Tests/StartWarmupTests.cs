using Gridbots.Engine.Platform;

namespace Gridbots.Desktop.Tests;

/// <summary>The warm-up the game runs beside its window at start: headless, with a data folder it removes.</summary>
public sealed class StartWarmupTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("gridbots-warmup-test-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void ItPlaysBothStartingUnitsOnTheFieldAndLeavesNothingInItsFolder()
    {
        var install = new InstallFolder(Path.Combine(AppContext.BaseDirectory, "assets"));

        int units = StartWarmup.Run(install, _temp);

        Assert.Equal(StartWarmup.Units.Length, units);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_temp));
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
