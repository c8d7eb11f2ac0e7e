using System.Diagnostics;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// The first screen's divider between the library and the workbench, dragged with the virtual screen's real
/// pointer (xdotool: press, moves while held, release) and seen in pictures of the screen taken between gestures.
/// </summary>
[Collection(RealInputCollection.Name)]
public class SplitterWindowTests
{
    // The divider's colour, and a row of the body clear of the divider's grip and the panels' headings.
    private static readonly (int R, int G, int B) _dividerColour = (0x3A, 0x41, 0x52);
    private const int Row = 200;

    [Fact]
    public void TheDividerFollowsThePointerOneToOneBothWays()
    {
        using var game = GameWindow.Start();
        int start = DividerLeft(game.Shoot("splitter-0"));

        // Drag right by 170 pixels, then left by 340: the divider ends 170 pixels left of where it started.
        foreach (var (dx, shot) in new[] { (170, "splitter-1"), (-340, "splitter-2") })
        {
            int before = DividerLeft(game.Shoot(shot + "-before"));
            game.Drag(before + 6, Row, dx);
            int after = DividerLeft(game.Shoot(shot));
            Assert.True(Math.Abs(after - before - dx) <= 2, $"a drag of {dx} px moved the divider by {after - before} px (from {before})");
        }
        Assert.True(Math.Abs(DividerLeft(game.Shoot("splitter-3")) - (start - 170)) <= 2);
    }

    /// <summary>The left side of the run of divider colour that is 8 to 16 pixels wide on the body's row.</summary>
    private static int DividerLeft(PngImage png)
    {
        for (int x = 0; x < png.Width; x++)
        {
            if (!PixelChecks.Near(png.Pixel(x, Row), _dividerColour, 6)) continue;
            int end = x;
            while (end < png.Width && PixelChecks.Near(png.Pixel(end, Row), _dividerColour, 6)) end++;
            if (end - x is >= 8 and <= 16) return x;
            x = end;
        }
        throw new Xunit.Sdk.XunitException("no divider on the screen's row " + Row);
    }

    /// <summary>The game's window on the virtual screen, with the pointer and pictures of the screen.</summary>
    private sealed class GameWindow : IDisposable
    {
        private readonly Process _process;
        // The game's data folder and, beside it, the file its start-up times are written to.
        private readonly TempFolder _temp = new();
        private readonly string _data;
        private readonly string _times;
        private readonly string _shots = Path.Combine(Path.GetTempPath(), "gridbots-window-tests");

        private GameWindow()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("no DISPLAY: run the window tests under Xvfb (scripts/test.sh does)");
            _data = _temp.File("data");
            _times = _temp.File("startup.times");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { WindowRunner.DesktopDll(), "--data", _data }) psi.ArgumentList.Add(a);
            psi.Environment[StartupTimes.EnvironmentVariable] = _times;
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, _) => { };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public static GameWindow Start()
        {
            var game = new GameWindow();
            // The start-up times are written once the first screen takes input.
            if (!WaitFor(() => File.Exists(game._times) && File.ReadAllText(game._times).Contains(StartupTimes.ReadyMark), TimeSpan.FromSeconds(90)))
            {
                game.Dispose();
                throw new TimeoutException("the game's first screen did not come up");
            }
            string id = Run("xdotool", "search", "--sync", "--pid", game._process.Id.ToString()).Split('\n')[0].Trim();
            Run("xdotool", "windowraise", id);
            Thread.Sleep(500);
            return game;
        }

        /// <summary>Press at a point, move by <paramref name="dx"/> in small steps while held, release.</summary>
        public void Drag(int x, int y, int dx)
        {
            Run("xdotool", "mousemove", "--sync", x.ToString(), y.ToString());
            Run("xdotool", "mousedown", "1");
            Thread.Sleep(100);
            const int steps = 10;
            for (int i = 1; i <= steps; i++)
            {
                Run("xdotool", "mousemove", "--sync", (x + dx * i / steps).ToString(), y.ToString());
                Thread.Sleep(30);
            }
            Thread.Sleep(100);
            Run("xdotool", "mouseup", "1");
            // A few frames for the screen to show the release.
            Thread.Sleep(300);
        }

        /// <summary>A picture of the whole virtual screen, which the window fills from its top left corner.</summary>
        public PngImage Shoot(string name)
        {
            Directory.CreateDirectory(_shots);
            string path = Path.Combine(_shots, name + ".png");
            File.Delete(path);
            Run("import", "-window", "root", "PNG24:" + path);
            return PngImage.Load(path);
        }

        private static string Run(string tool, params string[] args) => ExternalTools.Run(tool, args);

        private static bool WaitFor(Func<bool> condition, TimeSpan time) => ExternalTools.WaitFor(condition, time, pollMilliseconds: 50);

        public void Dispose()
        {
            ExternalTools.Stop(_process);
            _temp.Dispose();
        }
    }
}
