namespace Gridbots.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    // Each run gets a data folder of its own, so the tests never touch a player's real files.
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gridbots-window-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void AFirstStartCopiesTheStartingDataAndShowsTheGamesFirstScreen()
    {
        var png = WindowRunner.Screenshot("first-screen", 45, "--data", _data);

        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(File.Exists(Path.Combine(_data, "library.json")), "the starting library was not copied");
        Assert.True(File.Exists(Path.Combine(_data, "launches.log")), "the start-up did not complete");
        Assert.True(png.DistinctColours() > 20, "the screenshot shows too little to be the first screen");
    }
}
