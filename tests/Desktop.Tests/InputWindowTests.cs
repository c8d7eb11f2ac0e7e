using System.Collections.Concurrent;
using System.Diagnostics;
using Gridbots.Desktop.TestScenes;
using Gridbots.Engine.Hosting;

namespace Gridbots.Desktop.Tests;

// The test moves the one pointer of the virtual screen and types into whatever window is under it: it runs
// alone, after the other window tests, so that no other game window lies over its own.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealInputCollection
{
    public const string Name = "real input";
}

/// <summary>
/// The input scene (`--scene input`) driven by real events of the virtual screen's server (xdotool): a click or a
/// key whose press and release reach the window in one batch, as a short touchpad tap sends them, still counts.
/// </summary>
[Collection(RealInputCollection.Name)]
public class InputWindowTests
{
    private const int Taps = 10;

    [Fact]
    public void ClicksAndKeysWhosePressAndReleaseArriveInOneBatchAllCount()
    {
        using var game = InputScene.Start();
        game.Xdotool("mousemove", "--sync", "640", "360");
        for (int i = 0; i < Taps; i++)
        {
            // One request: the server queues the press and the release together.
            game.Xdotool("click", "1");
            Thread.Sleep(120);
        }
        for (int i = 0; i < Taps; i++)
        {
            game.Xdotool("key", "space");
            Thread.Sleep(120);
        }
        int clicks = game.LastCount(InputTestScene.ClickLine, Taps), keys = game.LastCount(InputTestScene.KeyLine, Taps);
        Assert.Equal((Taps, Taps), (clicks, keys));

        // Escape, also pressed and released in one batch, quits the scene.
        game.Xdotool("key", "Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Escape tapped in one batch did not quit the scene\n" + game.Output);
    }

    [Fact]
    public void AHeldClickCountsOnceAndAHeldEscapeQuits()
    {
        using var game = InputScene.Start();
        game.Xdotool("mousemove", "--sync", "640", "360");
        game.Xdotool("mousedown", "1");
        Thread.Sleep(60);
        game.Xdotool("mouseup", "1");
        Assert.Equal(1, game.LastCount(InputTestScene.ClickLine, 1));
        Thread.Sleep(300);
        Assert.Equal(1, game.LastCount(InputTestScene.ClickLine, 1));
        game.Xdotool("keydown", "Escape");
        Thread.Sleep(60);
        game.Xdotool("keyup", "Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "a held Escape did not quit the scene\n" + game.Output);
    }

    /// <summary>
    /// The window does not draw a picture it shows already, yet the display keeps showing the scene's picture while
    /// nothing changes: a real press and release of the button each show in the window at once, and so does the
    /// picture again where another window lay over it and went away (the virtual screen keeps no copy of what it
    /// covered).
    /// </summary>
    [Fact]
    public void AnIdleWindowKeepsShowingItsPictureAndAPressAReleaseOrAnUncoveringShowsAtOnce()
    {
        using var game = InputScene.Start();
        // The pointer comes onto the button and rests there: the idle picture shows its hover and its tooltip.
        // (Two frames apart: a pointer seen back where the window put it when it opened is no move.)
        game.Xdotool("mousemove", "--sync", "640", "700");
        Thread.Sleep(200);
        game.Xdotool("mousemove", "--sync", "640", "360");
        Assert.True(game.WaitForLine(InputTestScene.TooltipLine + InputTestScene.TooltipText), "the tooltip does not show\n" + game.Output);
        Thread.Sleep(300);
        var idle = WindowPicture.Read(game.WindowId);
        Assert.True(WindowPicture.Colours(idle) > 2, "the idle window shows no picture");
        Thread.Sleep(300);
        Assert.Equal(0, WindowPicture.Differing(idle, WindowPicture.Read(game.WindowId)));

        var soon = TimeSpan.FromSeconds(1);
        for (int i = 0; i < 3; i++)
        {
            // The button fills the window: pressed, all of it is tinted.
            game.Xdotool("mousedown", "1");
            Assert.True(InputScene.WaitFor(() => WindowPicture.Differing(idle, WindowPicture.Read(game.WindowId)) > 10_000, soon),
                $"press {i + 1} did not show within {soon.TotalSeconds} s");
            game.Xdotool("mouseup", "1");
            Assert.True(InputScene.WaitFor(() => WindowPicture.Differing(idle, WindowPicture.Read(game.WindowId)) == 0, soon),
                $"release {i + 1} did not show within {soon.TotalSeconds} s");
        }
        Assert.Equal(3, game.LastCount(InputTestScene.ClickLine, 3));

        for (int i = 0; i < 3; i++)
        {
            WindowPicture.Cover(game.WindowId, TimeSpan.FromMilliseconds(200));
            Assert.True(InputScene.WaitFor(() => WindowPicture.Differing(idle, WindowPicture.Read(game.WindowId)) == 0, soon),
                $"the picture did not show again within {soon.TotalSeconds} s after the window over it went away ({i + 1})");
        }
    }

    [Fact]
    public void TheButtonUnderTheRealPointerIsDrawnHighlightedAndShowsItsTooltipUntilThePointerLeaves()
    {
        using var game = InputScene.Start();
        game.Xdotool("mousemove", "--sync", "640", "700");
        Assert.True(game.WaitForLine(InputTestScene.TooltipLine + "-", present: false), "a tooltip shows with the pointer off the button\n" + game.Output);
        game.Xdotool("mousemove", "--sync", "640", "360");
        Assert.True(game.WaitForLine(InputTestScene.HoverLine + "on"), "the button under the pointer is not drawn highlighted\n" + game.Output);
        Assert.True(game.WaitForLine(InputTestScene.TooltipLine + InputTestScene.TooltipText), "the tooltip does not show\n" + game.Output);
        game.Xdotool("mousemove", "--sync", "640", "700");
        Assert.True(game.WaitForLine(InputTestScene.HoverLine + "off"), "the highlight stays after the pointer left\n" + game.Output);
        Assert.True(game.WaitForLine(InputTestScene.TooltipLine + "-"), "the tooltip stays after the pointer left\n" + game.Output);
        game.Xdotool("key", "Escape");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Escape did not quit the scene\n" + game.Output);
    }

    /// <summary>The game running the input scene, with the lines it wrote so far.</summary>
    private sealed class InputScene : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly TempFolder _data = new();

        private InputScene()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("no DISPLAY: run the window tests under Xvfb (scripts/test.sh does)");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { WindowRunner.DesktopDll(), "--scene", DesktopOptions.InputScene, "--data", _data.Path })
                psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            _process.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public static InputScene Start()
        {
            var game = new InputScene();
            if (!WaitFor(() => game._lines.Contains(InputTestScene.ReadyLine), TimeSpan.FromSeconds(60)))
            {
                game.Dispose();
                throw new TimeoutException("the input scene did not start\n" + game.Output);
            }
            // The window is under the pointer and has the keyboard (the virtual screen has no window manager).
            string id = game.Xdotool("search", "--sync", "--pid", game._process.Id.ToString()).Split('\n')[0].Trim();
            game.WindowId = ulong.Parse(id);
            game.Xdotool("windowraise", id);
            game.Xdotool("windowfocus", "--sync", id);
            return game;
        }

        public string Output => string.Join("\n", _lines);

        /// <summary>The display server's id of the game's window.</summary>
        public ulong WindowId { get; private set; }

        /// <summary>The highest count in the lines starting with <paramref name="prefix"/> (0 when none), after waiting a moment for <paramref name="expected"/>.</summary>
        public int LastCount(string prefix, int expected)
        {
            int Count() => _lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).Select(l => int.Parse(l[prefix.Length..])).DefaultIfEmpty(0).Max();
            WaitFor(() => Count() >= expected, TimeSpan.FromSeconds(5));
            return Count();
        }

        /// <summary>Waits a moment for a line (true when it came); with <paramref name="present"/> false, true when it did not come.</summary>
        public bool WaitForLine(string line, bool present = true)
        {
            bool came = WaitFor(() => _lines.Contains(line), TimeSpan.FromSeconds(present ? 10 : 1));
            return came == present;
        }

        public string Xdotool(params string[] args) => ExternalTools.Run("xdotool", args);

        public bool WaitForExit(TimeSpan time) => _process.WaitForExit(time) && _process.ExitCode == 0;

        public static bool WaitFor(Func<bool> condition, TimeSpan time) => ExternalTools.WaitFor(condition, time);

        public void Dispose()
        {
            ExternalTools.Stop(_process);
            _data.Dispose();
        }
    }
}
