using System.Numerics;
using Gridbots.Desktop.TestScenes;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>
/// The Raylib window: runs the frame pipeline at 60 frames a second and draws each frame's list that differs from
/// the picture shown, so that an unchanged screen costs little more than its updates. Between frames
/// it polls the window's input every millisecond, so that input reaches the next frame without delay (and, where
/// buttons and keys must be polled, a click shorter than a frame is seen whole).
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Gridbots";
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>The colour of the window where the frame draws nothing.</summary>
    private static readonly Color _background = new(20, 22, 28, 255);
    private readonly PlatformServices _services;
    private readonly DesktopOptions _options;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly DrawnPicture _shown = new();

    /// <summary>
    /// Seconds after which an unchanged picture is drawn again all the same when the window system does not say
    /// when it lost the picture: one that keeps no copy of the window loses what a window lying over it covered.
    /// </summary>
    private const double RefreshSeconds = 2;

    /// <summary>
    /// Opens the window. The services and the audio device are made on another thread meanwhile
    /// (<paramref name="prepare"/>): neither needs the window, and opening it takes the main thread a long while.
    /// </summary>
    public static DesktopWindow Open(Func<(PlatformServices Services, RaylibAudio Audio)> prepare, DesktopOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var prepared = Task.Run(prepare);
        // No multisampling: the renderer smooths the few slanted edges itself (FeatheredShapes), and a software
        // renderer pays for four samples in every pixel of every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        StartupTimes.Current.Mark("opening-window");
        Raylib.InitWindow(Width, Height, Title);
        StartupTimes.Current.Mark("init-window");
        var (services, audio) = prepared.GetAwaiter().GetResult();
        StartupTimes.Current.Mark("services");
        return new DesktopWindow(services, options, audio);
    }

    private DesktopWindow(PlatformServices services, DesktopOptions options, RaylibAudio audio)
    {
        _services = services;
        _options = options;
        // The game handles Escape itself (the back key).
        Raylib.SetExitKey(KeyboardKey.Null);
        // The window paces its own frames (Run), polling input while it waits.
        Raylib.SetTargetFPS(0);
        _input.TakeWindowEvents(services.Log);
        Audio = audio;
        _renderer = new RaylibRenderer(services.Resources, services.Install.Root, services.Log);
        services.Text = _renderer;
    }

    public PlatformServices Services => _services;

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public RaylibAudio Audio { get; }

    /// <summary>Exit code of a scripted run whose step did not come about, or of a run whose screenshot was not written.</summary>
    public const int ScriptFailed = 3;

    /// <summary>
    /// Runs frames until the window closes or the game quits. With a <paramref name="driver"/>, frames step by
    /// one frame's time, the driver's input joins the window's, its screenshots go to the shots folder, and the
    /// run ends when the driver is done (or failed: <see cref="ScriptFailed"/>).
    /// </summary>
    public int Run(Scene scene, RoadDriver? driver = null)
    {
        var ui = scene.GetOrCreateService<UiSystem>();
        ui.Images = _renderer;
        ui.Clipboard = new RaylibClipboard();
        int frame = 0;
        var times = StartupTimes.Current;
        var installer = scene.FindTrait<Gridbots.Game.App.ContentInstaller>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, next = 0, drawnAt = 0;
        var drawnSize = Vector2.Zero;
        while (!Raylib.WindowShouldClose() && !_services.App.QuitRequested)
        {
            scene.ScreenSize = Size;
            var events = _input.TakeFrame();
            if (driver != null) events = [.. events, .. driver.TakeInput()];
            double now = clock.Elapsed.TotalSeconds;
            // A picture of frame N shows N steps of one frame's time, however long the machine took to draw them.
            bool fixedStep = frame == 0 || _options.ScreenshotPath != null || driver != null;
            float delta = fixedStep ? (float)FrameSeconds : (float)(now - last);
            last = now;
            var list = scene.RunFrame(delta, events);
            if (frame == 0) times.Mark("first-update");
            else if (times.Enabled) times.Mark("update-" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A frame whose list draws the picture the window shows already is not drawn again: the window keeps
            // showing it, unless the window system lost it. A scripted or screenshot run draws every frame, as its
            // pictures are read back.
            var size = Size;
            bool lost = _input.TakeRefresh() || !_input.RefreshTold && now - drawnAt >= RefreshSeconds;
            if (fixedStep || lost || size != drawnSize || !_shown.Shows(list))
            {
                Raylib.BeginDrawing();
                // Until the start is timed: the time of the renderer's own work and of handing the frame to the GPU.
                long drawing = System.Diagnostics.Stopwatch.GetTimestamp();
                _renderer.Draw(list, _background);
                long presenting = System.Diagnostics.Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var drew = System.Diagnostics.Stopwatch.GetElapsedTime(drawing, presenting);
                var presented = System.Diagnostics.Stopwatch.GetElapsedTime(presenting);
                times.AddSpan("draw", drew);
                times.AddSpan("present", presented);
                if (frame == 0)
                {
                    // The first frame's own, to be set beside the bare window's first hand-off.
                    times.AddSpan("first-draw", drew);
                    times.AddSpan("first-present", presented);
                }
                _shown.Keep(list);
                drawnSize = size;
                drawnAt = now;
            }
            else Raylib.PollInputEvents();
            _input.ReadPoll();
            frame++;
            if (times.Enabled)
            {
                if (frame == 1) times.Mark("first-frame");
                else times.Mark("frame-" + (frame - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                // The game's scene takes input once its start-up has uncovered the first screen; any other at once.
                if (installer is not { Finished: false }) times.Finish();
            }
            if (driver != null)
            {
                if (driver.TakeShot() is { } shot && !SaveScreenshot(Path.Combine(_options.ShotsFolder ?? ".", shot + ".png")))
                {
                    Console.Error.WriteLine($"the scripted run stopped: its screenshot {shot} could not be written");
                    return ScriptFailed;
                }
                if (driver.Failure != null)
                {
                    Console.Error.WriteLine($"the scripted run stopped: {driver.Failure} did not come about");
                    return ScriptFailed;
                }
                if (driver.Done) break;
            }
            if (_options.ScreenshotPath != null && frame >= _options.Frames)
            {
                if (SaveScreenshot(_options.ScreenshotPath)) return 0;
                Console.Error.WriteLine($"the screenshot could not be written to {_options.ScreenshotPath}");
                return ScriptFailed;
            }
            // A frame that ran late starts the next one at once rather than catching up. Until the start-up has
            // uncovered the first screen (a fresh data folder's copy and its completion take frames of their own),
            // the next frame starts as soon as this one is done rather than at the frame rate.
            next = installer is { Finished: false, Failure: null } ? clock.Elapsed.TotalSeconds
                : Math.Max(next + FrameSeconds, clock.Elapsed.TotalSeconds);
            while (clock.Elapsed.TotalSeconds < next)
            {
                Thread.Sleep(1);
                Raylib.PollInputEvents();
                _input.ReadPoll();
            }
        }
        if (_options.ScreenshotPath == null) return 0;
        // A run asked for a picture ended before it: said, and not as a success.
        Console.Error.WriteLine($"the window closed after {frame} of {_options.Frames} frames, before its screenshot: " +
            (_services.App.QuitRequested ? "the game quit" : "the window system asked it to close"));
        return ScriptFailed;
    }

    private static bool SaveScreenshot(string path)
    {
        // The screen image is read back from the last drawn frame and exported to the exact path asked for.
        Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
        Image image = Raylib.LoadImageFromScreen();
        bool written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return written;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
    }
}
