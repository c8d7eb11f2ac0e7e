using System.Diagnostics;
using static Gridbots.Desktop.Tests.PixelChecks;
using ServerApp = Gridbots.Server.Hosting.GameServerApp;
using ServerOptions = Gridbots.Server.Hosting.ServerOptions;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The road walked in a real window (`--scene road`, then `--scene road-return` on the same data folder)
/// against a fresh game server on loopback, with a screenshot of each screen. The screenshots stay in
/// TestResults/RoadScreens of the repository, where the test run leaves its results.
/// </summary>
public sealed class RoadWindowTests : IDisposable
{
    private static readonly (int, int, int) _header = (0x2B, 0x31, 0x42), _accent = (0x46, 0x82, 0xC8), _field = (0x5A, 0x64, 0x73),
        _white = (255, 255, 255), _bubble = (0xFF, 0xF4, 0xC2), _unsaved = (0xFF, 0xD5, 0x4F),
        _busyOnField = (27, 31, 39), _backdrop = (19, 22, 29);

    // The server's folder and the game's data folder.
    private readonly TempFolder _root = new();
    private ServerApp? _server;

    public void Dispose()
    {
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _root.Dispose();
    }

    private static string Repo => WindowRunner.FindRepoRoot(AppContext.BaseDirectory);

    /// <summary>Starts the game server on a free loopback port over a fresh folder; its address.</summary>
    private string StartServer()
    {
        _server = ServerApp.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = _root.File("server") })
            .GetAwaiter().GetResult();
        return _server.Address;
    }

    private static void RunGame(string scene, string server, string data, string shots, string code)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])[WindowRunner.DesktopDll(), "--scene", scene, "--server", server, "--data", data, "--shots", shots])
            psi.ArgumentList.Add(a);
        psi.Environment["GRIDBOTS_ROAD_CODE"] = code;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            throw new TimeoutException($"the {scene} run did not end");
        }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"the {scene} run ended with {p.ExitCode}\n{stderr.Result}");
    }

    private static int Count(PngImage png, (int, int, int) colour, int x0, int y0, int x1, int y1, int tolerance = 10)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (Near(png.Pixel(x, y), colour, tolerance)) n++;
        return n;
    }

    /// <summary>Sampled pixels of an area that differ clearly between two pictures.</summary>
    private static int Changed(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }

    /// <summary>Relative luminance of a colour, 0 (black) to 1 (white).</summary>
    private static double Luminance((byte R, byte G, byte B, byte A) p)
    {
        static double Linear(byte c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(p.R) + 0.7152 * Linear(p.G) + 0.0722 * Linear(p.B);
    }

    /// <summary>Sampled pixels darker than the picture's commonest colour (the field) by a contrast of 3 to 1 or more.</summary>
    private static int DarkOnGround(PngImage png)
    {
        var ground = Enumerable.Range(0, png.Height / 8).SelectMany(y => Enumerable.Range(0, png.Width / 8).Select(x => png.Pixel(x * 8, y * 8)))
            .GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        double g = Luminance(ground) + 0.05;
        int n = 0;
        for (int y = 70; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
                if (g / (Luminance(png.Pixel(x, y)) + 0.05) >= 3) n++;
        return n;
    }

    private static void AssertFirstScreen(PngImage png, string name)
    {
        Assert.True(Count(png, _header, 300, 5, 900, 65) > 5000, $"{name}: the header is not drawn");
        Assert.True(Count(png, _accent, 950, 20, 1070, 55) > 500, $"{name}: the play button is not drawn");
        Assert.True(Ink(png, 30, 160, 360, 240) > 200, $"{name}: the library's cells are not drawn");
    }

    private static void AssertField(PngImage png, string name)
    {
        Assert.True(Count(png, _field, 0, 0, 1280, 720) > 100_000, $"{name}: the play field is not drawn");
        Assert.True(Count(png, _white, 270, 340, 300, 380, 40) > 2, $"{name}: the zone's circle is not drawn");
        Assert.True(Ink(png, 1050, 10, 1260, 54) > 50 || Count(png, _white, 1050, 10, 1260, 54, 40) > 500, $"{name}: the leave button is not drawn");
    }

    [Fact]
    public void TheRoadIsWalkedInTheWindowWithAScreenshotOfEachScreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no DISPLAY: run the window tests under Xvfb (scripts/test.sh does)");
        string shots = Path.Combine(Repo, "TestResults", "RoadScreens");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        string server = StartServer();
        string data = _root.File("data");
        string code = "w" + Guid.NewGuid().ToString("N")[..8];

        RunGame("road", server, data, shots, code);
        RunGame("road-return", server, data, shots, code);

        var png = new Dictionary<string, PngImage>();
        foreach (var name in (string[])["01-first-screen", "01a-server-notice", "01b-notice-dismissed", "02-unit-open", "03-grid-menu", "04-grid-edited", "05-program-edited", "05a-save-dialog", "05a2-save-dialog-escaped", "05b-saved",
            "06-units-picked", "07-match-screen", "07a-match-begins", "08-local-match", "08a-coming-zone", "09-outcome", "10-first-screen-again", "11-second-start", "11a-saved-unit", "12-account-dialog", "13-signed-in",
            "14-offers", "15-offer-card", "16-bought", "16a-stake-notice", "17-staked-match", "18-settled"])
        {
            string path = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(path), $"no screenshot of {name}");
            png[name] = PngImage.Load(path);
            Assert.Equal((1280, 720), (png[name].Width, png[name].Height));
        }

        foreach (var name in (string[])["01-first-screen", "01b-notice-dismissed", "02-unit-open", "04-grid-edited", "05-program-edited", "05b-saved", "06-units-picked",
            "10-first-screen-again", "11-second-start", "11a-saved-unit", "13-signed-in", "14-offers", "16-bought"])
            AssertFirstScreen(png[name], name);
        // The server's notice, wider than the window, is wrapped on a dark backdrop over the header and its play
        // button, inside the window; its click took it away again.
        var notice = png["01a-server-notice"];
        Assert.True(Count(notice, _accent, 950, 20, 1070, 55) < Count(png["01-first-screen"], _accent, 950, 20, 1070, 55) / 4,
            "the notice does not cover the play button under it");
        Assert.True(Count(notice, _backdrop, 300, 5, 900, 65, 8) > 2000, "the notice has no backdrop over the header");
        Assert.True(Count(notice, _backdrop, 0, 0, 6, 720, 8) == 0 && Count(notice, _backdrop, 1274, 0, 1280, 720, 8) == 0,
            "the notice's backdrop runs out of the window");
        Assert.True(Ink(notice, 20, 70, 1260, 110) > 300, "the notice's second line is not written");
        Assert.True(Count(png["01b-notice-dismissed"], _backdrop, 300, 5, 900, 65, 8) < 50, "the dismissed notice stays");
        // The unit's card over the library; the cell's menu over the grid; the edits on the board and in the list.
        Assert.True(Changed(png["01-first-screen"], png["02-unit-open"], 16, 150, 390, 400) > 1000, "the unit's card is not drawn");
        Assert.True(Changed(png["02-unit-open"], png["03-grid-menu"], 400, 150, 1270, 650) > 500, "the cell's menu is not drawn");
        Assert.True(Changed(png["02-unit-open"], png["04-grid-edited"], 410, 160, 890, 640) > 100, "the grid's edit is not drawn");
        Assert.True(Changed(png["04-grid-edited"], png["05-program-edited"], 910, 290, 1240, 640) > 300, "the program's edit is not drawn");
        Assert.True(Changed(png["05-program-edited"], png["05a-save-dialog"], 200, 100, 1080, 620) > 2000, "the save dialog is not drawn");
        // Escape closed the dialog: the screen is as before it opened, with no quit hint over the footer.
        Assert.True(Changed(png["05a-save-dialog"], png["05a2-save-dialog-escaped"], 200, 100, 1080, 620) > 2000, "Escape did not close the save dialog");
        Assert.True(Changed(png["05-program-edited"], png["05a2-save-dialog-escaped"], 200, 100, 1080, 620) < 500, "the screen after Escape is not the one before the dialog");
        Assert.True(Changed(png["05b-saved"], png["06-units-picked"], 16, 400, 390, 660) > 300, "the picked units are not drawn");
        // The unit's unsaved marker at the end of its caption: shown after the edit, gone after the save.
        Assert.True(Count(png["04-grid-edited"], _unsaved, 1120, 158, 1248, 196, 40) > 10, "the grid's edit does not show the unsaved marker");
        Assert.True(Count(png["05b-saved"], _unsaved, 1120, 158, 1248, 196, 40) <= 2, "the unsaved marker still shows after the save");
        // After the restart the unit opens with the saved edit: its board as it was drawn before the save.
        Assert.True(Changed(png["04-grid-edited"], png["11a-saved-unit"], 410, 160, 890, 640) < 100, "the saved edit is not what the unit opens with");
        // The match screen, the field, the outcome.
        Assert.True(Count(png["07-match-screen"], _accent, 0, 0, 1280, 720) > 2000, "the match screen's start button is not drawn");
        // A local match asks the server nothing: no busy text over its first frames (below the floating texts at the top right).
        Assert.True(Count(png["07a-match-begins"], _busyOnField, 0, 140, 1280, 720, 5) < 100, "the busy text covers the local match's start");
        foreach (var name in (string[])["07a-match-begins", "08-local-match", "08a-coming-zone", "09-outcome", "17-staked-match", "18-settled"]) AssertField(png[name], name);
        // The coming zone's ring, black, stands out from the field (a ring of radius 0.7 of the zone's is about 1400 samples).
        // The guide's hint over the field sits in the lower left corner, off the zone that fills the view's height.
        foreach (var name in (string[])["08-local-match", "08a-coming-zone"])
        {
            Assert.True(Count(png[name], _bubble, 8, 628, 372, 712) > 2000, $"{name}: the guide's hint is not in the corner");
            Assert.True(Count(png[name], _bubble, 440, 640, 1270, 718) < 50, $"{name}: the guide's hint covers the zone's foot");
        }
        Assert.True(DarkOnGround(png["08a-coming-zone"]) > 500, $"the coming zone's ring is not seen on the field ({DarkOnGround(png["08a-coming-zone"])} samples)");
        Assert.True(Count(png["09-outcome"], _white, 440, 75, 840, 165, 20) > 300, "the outcome is not written below the bar");
        // The account dialog, signed in; the offers in the library; the offer's card and the purchase.
        Assert.True(Changed(png["11-second-start"], png["12-account-dialog"], 200, 100, 1080, 620) > 2000, "the account dialog is not drawn");
        Assert.True(Changed(png["11-second-start"], png["14-offers"], 30, 150, 370, 400) > 300, "the server's offers are not drawn");
        Assert.True(Changed(png["14-offers"], png["15-offer-card"], 16, 150, 390, 400) > 1000, "the offer's card is not drawn");
        Assert.True(Changed(png["17-staked-match"], png["18-settled"], 200, 150, 1080, 420) > 300, "the settlement is not written");
        // A staked match says its stake under its one unit before the start, and its stake and opponent on the bar
        // over the field (a local match has none there); its result lines leave the banner below the bar alone.
        Assert.True(Ink(png["16a-stake-notice"], 40, 200, 1000, 240) > 300, "the stake is not said before the start");
        Assert.True(Ink(png["17-staked-match"], 16, 12, 700, 52) > 300, "the stake and opponent are not on the bar");
        Assert.True(Ink(png["08-local-match"], 16, 12, 700, 52) < 50, "a local match has a stake line");
        Assert.True(Count(png["18-settled"], _white, 440, 75, 840, 165, 20) > 300, "the banner is not in its place over the results");
    }
}
