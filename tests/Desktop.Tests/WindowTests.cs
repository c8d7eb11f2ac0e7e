using static Gridbots.Desktop.Tests.PixelChecks;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

public sealed class WindowTests : IDisposable
{
    // The run gets a data folder of its own, so the test never touches a player's real files; the folder does not
    // exist yet, as on a first start.
    private readonly TempFolder _temp = new();

    private string Data => _temp.File("data");

    public void Dispose() => _temp.Dispose();

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance = 10) =>
        PixelChecks.Near(p, c, tolerance);

    [Fact]
    public void AFirstStartCopiesTheStartingDataThenShowsTheGamesFirstScreen()
    {
        var png = WindowRunner.Screenshot("first-screen", 45, "--data", Data);

        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        Assert.True(File.Exists(Path.Combine(Data, "library.json")), "the starting library was not copied");
        Assert.True(File.Exists(Path.Combine(Data, "Items", "Scout.program.json")), "the starting documents were not copied");
        Assert.Equal("Gridbots started\n", File.ReadAllText(Path.Combine(Data, "launches.log")));
        // The loading panels are gone: the first screen's header, its two panels and the divider between them show.
        var places = new (string What, int X, int Y, (int, int, int) Colour)[]
        {
            ("header", 640, 60, (43, 49, 66)),
            ("library panel", 200, 590, (38, 43, 56)),
            ("divider", 378, 600, (58, 65, 82)),
            ("workbench panel", 900, 500, (38, 43, 56)),
            ("background beside the guide's bubble", 200, 690, (30, 34, 44)),
        };
        foreach (var (what, x, y, colour) in places)
            Assert.True(Near(png.Pixel(x, y), colour), $"{what} at ({x}, {y}) is {png.Pixel(x, y)}, expected {colour}");
    }

    [Fact]
    public async Task AScreenshotThatCannotBeWrittenEndsTheRunAsAFailureThatSaysSo()
    {
        // A folder stands where the picture should go: the window cannot write it there.
        string shot = Path.Combine(Data, "shot.png");
        Directory.CreateDirectory(shot);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[WindowRunner.DesktopDll(), "--screenshot", shot, "--frames", "3", "--data", Data]) psi.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game window did not exit");
        Assert.NotEqual(0, game.ExitCode);
        Assert.Contains("could not be written", await stderr);
    }
}
